using Sinkhole.Telemetry;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// What one write adds to the roll-ups, worked out in memory from its batches: the counters by key, and the
/// install-days and first level starts whose newness the store decides (a player counts once a day and once a level).
/// </summary>
public sealed class RollUp
{
    public readonly record struct Key(int Day, string Game, string Variant, string Kind, int Level, string Detail);

    public readonly record struct InstallDay(string Game, string Install, int Day, string Variant);

    public readonly record struct LevelStart(string Game, string Install, int Level, int Day, string Variant);

    public Dictionary<Key, (long Count, double Seconds)> Counts { get; } = [];

    public HashSet<InstallDay> InstallDays { get; } = [];

    public Dictionary<(string Game, string Install, int Level), LevelStart> LevelStarts { get; } = [];

    public int Events { get; private set; }

    /// <summary>
    /// The lengths in days the counters are also kept for, each starting on a day divisible by it: a report over a
    /// range reads the fewest whole spans that cover it (90 days: one of 49, five of 7 and a few days), not every day.
    /// </summary>
    public static readonly int[] Spans = [49, 7, 1];

    /// <summary>The counters as written: each once for every span, on the span's first day.</summary>
    public Dictionary<(int Span, Key Key), (long Count, double Seconds)> SpannedCounts()
    {
        var spanned = new Dictionary<(int, Key), (long, double)>();
        foreach ((Key key, (long count, double seconds)) in Counts)
        {
            foreach (int span in Spans)
            {
                var at = (span, key with { Day = key.Day - key.Day % span });
                (long c, double sec) = spanned.GetValueOrDefault(at);
                spanned[at] = (c + count, sec + seconds);
            }
        }
        return spanned;
    }

    /// <summary>The whole spans, largest first where they fit, that cover the days from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static List<(int Span, int Day)> Cover(int from, int to)
    {
        var cover = new List<(int, int)>();
        for (int day = from; day <= to;)
        {
            int span = Spans.First(s => day % s == 0 && day + s - 1 <= to);
            cover.Add((span, day));
            day += span;
        }
        return cover;
    }

    public static RollUp Of(IReadOnlyList<AcceptedBatch> batches)
    {
        var rollUp = new RollUp();
        foreach (AcceptedBatch accepted in batches)
        {
            StatBatch batch = accepted.Batch;
            foreach (StatEvent e in batch.Events)
            {
                rollUp.Events++;
                int day = e.Day;
                rollUp.Add(new Key(day, batch.Game, accepted.Variant, e.Kind, e.Level ?? 0, DetailOf(e)), 1, e.Seconds ?? 0);
                if (e.Kind == StatKind.LevelLoss)
                    rollUp.Add(new Key(day, batch.Game, accepted.Variant, StatCount.StageLosses, 0, e.Stage ?? ""), 1);
                rollUp.InstallDays.Add(new InstallDay(batch.Game, batch.Install, day, accepted.Variant));
                if (e.Kind == StatKind.LevelStart && e.Level is int level)
                    rollUp.LevelStarts.TryAdd((batch.Game, batch.Install, level), new LevelStart(batch.Game, batch.Install, level, day, accepted.Variant));
            }
        }
        return rollUp;
    }

    public void Add(Key key, long count, double seconds = 0)
    {
        (long c, double s) = Counts.GetValueOrDefault(key);
        Counts[key] = (c + count, s + seconds);
    }

    /// <summary>What a statistic is counted by beside its day, level and kind.</summary>
    public static string DetailOf(StatEvent e) => e.Kind switch
    {
        StatKind.AdShown or StatKind.AdClosed or StatKind.AdRewarded => e.Network + " " + e.AdKind,
        StatKind.RateAnswer => e.Answer ?? "",
        StatKind.HouseAdShown or StatKind.HouseAdPlay => e.Video ?? "",
        _ => "",
    };

    /// <summary>Counts a new install-day: a player of the day, and a new player or a return when the first day is known.</summary>
    public void CountInstallDay(InstallDay seen, int firstDay, string firstVariant)
    {
        Add(new Key(seen.Day, seen.Game, seen.Variant, StatCount.Players, 0, ""), 1);
        int after = seen.Day - firstDay;
        if (after == 0)
            Add(new Key(seen.Day, seen.Game, seen.Variant, StatCount.NewPlayers, 0, ""), 1);
        else if (after == 1)
            Add(new Key(firstDay, seen.Game, firstVariant, StatCount.Return1, 0, ""), 1);
        else if (after == 7)
            Add(new Key(firstDay, seen.Game, firstVariant, StatCount.Return7, 0, ""), 1);
    }

    public void CountLevelPlayer(LevelStart first) =>
        Add(new Key(first.Day, first.Game, first.Variant, StatCount.LevelPlayers, first.Level, ""), 1);
}
