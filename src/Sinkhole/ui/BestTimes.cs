using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Storage;

namespace Sinkhole.UI;

/// <summary>
/// The quickest clear of each of the player's own stages, in the settings store under <see cref="KeyPrefix"/> and
/// the stage's name ("BestTime:tower"). Levels keep theirs by number in their records (<see cref="LevelRecords"/>);
/// before they did, the shipped runs' bests were kept here by their stages ("BestTime:1005"), and the Levels
/// screen still reads those for a level without its own.
/// </summary>
public static class BestTimes
{
    public const string KeyPrefix = "BestTime:";

    /// <summary>The built-in player plays this session (<c>--autoplay</c>): its clears are nobody's best.</summary>
    public static bool RobotPlays { get; set; }

    static BestTimes() => ProcessState.Register(static () => RobotPlays = false);

    /// <summary>Whether the clear being played counts as the player's: not the built-in player's (autoplay, a
    /// proof or its replay).</summary>
    public static bool ForPlayer => !RobotPlays && !(OneStageRun.Active && OneStageRun.Mode is OneStageMode.Replay or OneStageMode.Verify);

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
