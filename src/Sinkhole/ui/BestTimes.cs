using Sinkhole.Platform.Storage;

namespace Sinkhole.UI;

/// <summary>
/// The quickest clear of each run the player has won, in the settings store under <see cref="KeyPrefix"/> and the
/// run's stages ("BestTime:1005" for the run of stage 1005), so a run met again in the level order is raced
/// against the player's own time.
/// </summary>
public static class BestTimes
{
    public const string KeyPrefix = "BestTime:";

    public static string Key(string run) => KeyPrefix + run;

    /// <summary>The best clear so far, or null before the first.</summary>
    public static double? Of(string run)
    {
        float best = Prefs.GetFloat(Key(run), 0f);
        return best > 0f && float.IsFinite(best) ? best : null;
    }

    /// <summary>Keeps <paramref name="seconds"/> when it beats the best so far (or is the first); true when it beat one.</summary>
    public static bool Record(string run, double seconds)
    {
        double? before = Of(run);
        if (before is double b && seconds >= b)
            return false;
        Prefs.SetFloat(Key(run), (float)seconds);
        return before is not null;
    }
}
