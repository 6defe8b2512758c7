using System.Globalization;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Game;

/// <summary>
/// The won levels, by the number the win card gives them (the first is 1): each one's run and theme, written when
/// it is won, and the player's best time and stars on it, in the settings store under <see cref="KeyPrefix"/> and
/// the number ("LevelRun:7"). Levels won before the game kept these are rebuilt once from the level order where
/// the order tells which run they were (<see cref="OldLevels"/>).
/// </summary>
public static class LevelRecords
{
    public const string KeyPrefix = "LevelRun:";

    public static string Key(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's record, or null when it was not won (or its record does not read).</summary>
    public static LevelRecord? Get(int level)
    {
        if (level < 1 || !Prefs.HasKey(Key(level)))
            return null;
        string text = Prefs.GetString(Key(level));
        LevelRecord? record = LevelRecord.Parse(text);
        if (record is null)
            Log.Warning($"levels: the record of level {level} (\"{LogText.Shorten(text, 80)}\") does not read; it is left out");
        return record;
    }

    /// <summary>Notes that <paramref name="level"/> was won with this run in this theme (its best and stars come with <see cref="Score"/>).</summary>
    public static void Won(int level, IReadOnlyList<string> stages, string theme)
    {
        if (level < 1 || stages.Count == 0)
            return;
        OldLevels.EnsureCarried();
        string run = string.Join(",", stages);
        // The same run under the same number again (progress put back by hand) keeps what the player did on it.
        LevelRecord record = Get(level) is LevelRecord before && before.Stages == run
            ? before with { Theme = theme }
            : new LevelRecord(run, theme, null, 0);
        Prefs.SetString(Key(level), record.Format());
    }

    /// <summary>Keeps a clear of a won level: its time when it beats the best (or is the first), its stars when more.
    /// True when it beat an earlier best. A level without a record keeps nothing.</summary>
    public static bool Score(int level, double seconds, int stars)
    {
        if (Get(level) is not LevelRecord record || !double.IsFinite(seconds) || seconds <= 0)
            return false;
        bool beat = record.Best is double b && seconds < b;
        LevelRecord kept = record with
        {
            Best = record.Best is double before && seconds >= before ? before : Math.Round(seconds, 3),
            Stars = Math.Max(record.Stars, Math.Clamp(stars, 0, 3)),
        };
        if (kept != record)
            Prefs.SetString(Key(level), kept.Format());
        return beat;
    }

    /// <summary>Every won level with its record, from the first.</summary>
    public static List<(int Level, LevelRecord Record)> All()
    {
        OldLevels.EnsureCarried();
        // From the stored keys, not from 1 to the level reached: a damaged counter must not mean billions of look-ups.
        int highest = PlayerPrefsManager.GetLevel();
        var levels = new List<int>();
        foreach (SettingEntry entry in Prefs.Entries)
        {
            if (entry.Key.StartsWith(KeyPrefix, StringComparison.Ordinal)
                && int.TryParse(entry.Key.AsSpan(KeyPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                && level >= 1 && level <= highest)
                levels.Add(level);
        }
        levels.Sort();
        var all = new List<(int, LevelRecord)>(levels.Count);
        foreach (int level in levels)
        {
            if (Get(level) is LevelRecord record)
                all.Add((level, record));
        }
        return all;
    }

    /// <summary>The stars of every won level together.</summary>
    public static int StarTotal()
    {
        int total = 0;
        foreach ((_, LevelRecord record) in All())
            total += record.Stars;
        return total;
    }
}
