using System.Globalization;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Game;

/// <summary>
/// Levels won before the game kept a record of each: done once per data directory, the first time the records are
/// used. Level N was the order's run at position N - 1 when the selection counter has kept step with the level
/// number (one each per win or skip, as the game has always counted) and that position is within the order. Past
/// the order's end the runs were drawn at random, and a counter out of step (progress carried over from before
/// the counter existed) tells nothing: those levels cannot be rebuilt, and are not listed. The theme they were
/// played in was never kept; a skipped level looks the same as a won one here.
/// </summary>
public static class OldLevels
{
    /// <summary>The first level number the game recorded itself; set once, when the carry-over is done.</summary>
    public const string RecordsFromKey = "LevelRecordsFrom";

    public static void EnsureCarried()
    {
        if (Prefs.HasKey(RecordsFromKey))
            return;
        int level = Math.Max(0, PlayerPrefsManager.GetLevel());
        string[] runs = Runs(PlayerPrefsManager.GetLevelOrder());
        bool inStep = level == 0 || (PlayerPrefsManager.GetLevelMax() >= GameDataManager.oldMaxLevel && PlayerPrefsManager.GetLevelDif() == level);
        int rebuilt = 0;
        using (Prefs.BeginBatch())
        {
            // Past the order's length plus one nothing can be told, however far the counter went.
            for (int n = 1; inStep && n <= Math.Min(level, runs.Length + 1); n++)
            {
                if (RunOf(n, runs) is not string run || Prefs.HasKey(LevelRecords.Key(n)))
                    continue;
                Prefs.SetString(LevelRecords.Key(n), new LevelRecord(run, "", null, 0).Format());
                rebuilt++;
            }
            Prefs.SetInt(RecordsFromKey, level + 1);
        }
        if (level > 0)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"levels: {level} levels were won before each was recorded; {rebuilt} rebuilt from the level order{(rebuilt < level ? ", the others cannot be told (" + (inStep ? "drawn at random past the order's end" : "the selection counter is out of step with the level number") + ")" : "")}"));
    }

    /// <summary>The run of old level <paramref name="level"/>, or null when the order cannot tell.</summary>
    public static string? RunOf(int level, string[] runs)
    {
        int d = level - 1;
        if (runs.Length == 0 || d > runs.Length)
            return null;
        return runs[d % runs.Length];
    }

    /// <summary>The runs of an order text, as the game reads them (entry 0 is no run).</summary>
    public static string[] Runs(string order)
    {
        string[] pieces = order.Split('|');
        if (pieces.Length < 2)
            pieces = PlayerPrefsManager.DefaultLevelOrder.Split('|');
        return pieces[1..];
    }
}
