/*
 * Makes repeatable test data: the same seed gives the same installs, sessions and events in the
 * same order. All values come from one Random in sequence, so adding, removing or moving a draw
 * changes everything after it, and with it the data of the tests that pass a fixed seed.
 */
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Tests.Telemetry;

/// <summary>Batches as games send them, made from a seed: a few installs playing levels over several days.</summary>
public static class StatBatches
{
    public const string Game = "io.sinkhole.game";

    /// <summary>
    /// Sixteen random bytes written as 32 lowercase hex digits; the draws advance the caller's
    /// generator.
    /// </summary>
    public static string InstallId(Random random) => Convert.ToHexStringLower(random.GetItems<byte>([.. Enumerable.Range(0, 256).Select(i => (byte)i)], 16));

    /// <summary>Sessions of <paramref name="installs"/> players on days around <paramref name="firstDay"/>, each a batch.</summary>
    public static List<StatBatch> Played(int seed, int installs, DateTimeOffset firstDay, int days = 9)
    {
        var random = new Random(seed);
        var batches = new List<StatBatch>();
        for (int p = 0; p < installs; p++)
        {
            string install = InstallId(random);
            int level = 1;
            // Everyone plays on day 0, and each later day has a one in three chance. The filter
            // runs lazily, so its draws fall between those of the sessions.
            foreach (int day in Enumerable.Range(0, days).Where(d => d == 0 || random.Next(3) == 0))
            {
                // Starting by 19:00 keeps a session within its day when firstDay is a midnight.
                long at = firstDay.AddDays(day).AddHours(random.Next(20)).ToUnixTimeMilliseconds();
                var events = new List<StatEvent> { new(StatKind.SessionStart, at) };
                // The limit is drawn again at each check, from 1 to 5, so there is at least one
                // run and at most five.
                for (int run = 0; run < random.Next(1, 6); run++)
                {
                    string stage = "10" + random.Next(10, 40);
                    events.Add(new StatEvent(StatKind.LevelStart, at += 1000) { Level = level, Stage = stage });
                    if (random.Next(3) == 0)
                        events.Add(new StatEvent(StatKind.LevelLoss, at += 20_000) { Level = level, Stage = stage, Seconds = 20 });
                    else
                    {
                        events.Add(new StatEvent(StatKind.LevelWin, at += 30_000) { Level = level, Stage = stage, Seconds = 30, Stars = random.Next(4) });
                        // Only a win moves on, and the level carries over to later days; a loss
                        // plays the same level again.
                        level++;
                    }
                    if (random.Next(2) == 0)
                        events.Add(new StatEvent(StatKind.AdShown, at += 100) { Network = "StartApp", AdKind = "interstitial" });
                }
                events.Add(new StatEvent(StatKind.SessionEnd, at += 500) { Seconds = 300 });
                batches.Add(new StatBatch(install, Game, "1.0.0", Buckets.Of(install), events));
            }
        }
        return batches;
    }
}
