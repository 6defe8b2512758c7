using Sinkhole.Platform.Core;
using Sinkhole.UI;

namespace Sinkhole.Game;

/// <summary>
/// A won level played again (the Levels screen, the win card's Play again, <c>--play-level</c>). While one is set
/// the game scene builds that level's run in the theme it was won in, and nothing of the main game moves: not the
/// level counters, not the level order, not the theme sequence; and no interstitial is shown.
/// </summary>
public static class LevelReplay
{
    static LevelReplay() => ProcessState.Register(Stop);

    public static bool Active => Record is not null;

    /// <summary>The level being played again, as the win card numbers it.</summary>
    public static int Level { get; private set; }

    public static LevelRecord? Record { get; private set; }

    /// <summary>The theme id to show: the one it was won in, or for a level won before themes were kept, one by its number.</summary>
    public static string ThemeId
    {
        get
        {
            if (Record is { Theme.Length: > 0 } r)
                return r.Theme;
            string[] ids = ThemePalettes.Ids.Split(',');
            return ids[(Math.Max(Level, 1) - 1) % ids.Length];
        }
    }

    /// <summary>False when the level has not been won.</summary>
    public static bool TryStart(int level)
    {
        if (LevelRecords.Get(level) is not LevelRecord record)
            return false;
        OneStageRun.Stop();
        Level = level;
        Record = record;
        return true;
    }

    public static void Stop()
    {
        Record = null;
        Level = 0;
    }
}
