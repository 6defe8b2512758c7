/*
 * Fills a statistics store with generated play data and prints how long that took. The outer loop
 * invents one install at a time, the inner one walks its sessions from an older day towards today,
 * and each session becomes one batch. Batches gather in a list that is appended straight to the
 * store, without the queue of StatsWriter.
 */
using System.Diagnostics;
using System.Globalization;
using Sinkhole.Service.Telemetry;
using Sinkhole.Telemetry;

// stats-fill DATA_FOLDER|POSTGRES_CONNECTION EVENTS: that many events of one game over the last 90 days, from
// installs playing sessions of 50 events, written in flushes as the service's writer makes them.
if (args.Length != 2 || !long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out long total))
{
    Console.Error.WriteLine("usage: StatsFill DATA_FOLDER|\"Host=...\" EVENTS");
    return 2;
}
bool postgres = args[0].StartsWith("Host=", StringComparison.Ordinal);
await using StatsStore store = postgres ? await StatsStore.Open("", args[0]) : await StatsStore.Open(args[0], null);
// The fixed seed repeats the same installs and choices each run; only the dates move with the
// current day.
var random = new Random(1);
DateTimeOffset today = new(DateTime.UtcNow.Date, TimeSpan.Zero);
var flush = new List<AcceptedBatch>();
long written = 0;
int flushEvents = 0;
var clock = Stopwatch.StartNew();
while (written < total)
{
    string install = Convert.ToHexStringLower(random.GetItems<byte>([.. Enumerable.Range(0, 256).Select(i => (byte)i)], 16));
    int firstDay = random.Next(90);
    int level = 1;
    // The total is checked between sessions only, so the count rounds up to whole sessions: asking
    // for 120 writes 150.
    for (int day = firstDay; day >= 0 && written < total; day -= random.Next(1, 8))
    {
        long at = today.AddDays(-day).AddSeconds(random.Next(86_000)).ToUnixTimeMilliseconds();
        var events = new List<StatEvent>(50) { new(StatKind.SessionStart, at) };
        // Each round adds three events: 1 + 16 × 3 = 49, and the session end makes 50.
        while (events.Count < 49)
        {
            string stage = (1000 + random.Next(40)).ToString(CultureInfo.InvariantCulture);
            events.Add(new StatEvent(StatKind.LevelStart, at) { Level = level, Stage = stage });
            if (random.Next(3) == 0)
                events.Add(new StatEvent(StatKind.LevelLoss, at) { Level = level, Stage = stage, Seconds = 20 });
            else
                events.Add(new StatEvent(StatKind.LevelWin, at) { Level = level++, Stage = stage, Seconds = 30, Stars = random.Next(4) });
            events.Add(new StatEvent(StatKind.AdShown, at) { Network = random.Next(2) == 0 ? "StartApp" : "AudienceNetwork", AdKind = "interstitial" });
        }
        events.Add(new StatEvent(StatKind.SessionEnd, at) { Seconds = 600 });
        int bucket = Buckets.Of(install);
        flush.Add(new AcceptedBatch(new StatBatch(install, "io.sinkhole.game", "1.0.0", bucket, events), Buckets.VariantOf(bucket, 50)));
        written += events.Count;
        flushEvents += events.Count;
        if (flushEvents >= StatsWriter.MaxFlushEvents)
        {
            await store.Append(flush);
            flush.Clear();
            flushEvents = 0;
        }
    }
}
// Writes the remainder that never reached the flush size.
if (flush.Count > 0)
    await store.Append(flush);
Console.WriteLine($"{written} events in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;
