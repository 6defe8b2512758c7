using Sinkhole.Platform.Core;

namespace Sinkhole.Game;

/// <summary>How a one-stage run of a player's stage was started, and so what it leads back to.</summary>
public enum OneStageMode
{
    /// <summary><c>--play-stage</c>.</summary>
    Play,
    /// <summary>A stage picked from the title's "My stages": Esc goes back to that list.</summary>
    FromList,
    /// <summary>The editor's test play: Esc goes back to the editor.</summary>
    TestPlay,
    /// <summary>The built-in player's run after a proof, watched beside the result card; Esc goes back to the editor.</summary>
    Replay,
    /// <summary><c>--verify-stage</c>: headless, the built-in player.</summary>
    Verify,
    /// <summary>A stage from the title's "Community" list or <c>--play-community</c>: Esc goes back to the title.</summary>
    Community,
}

/// <summary>
/// A run of one stage text that is not in the level order (a stage the player made). While one is set, the game
/// scene builds that text as its only stage, and neither the level counters nor the level order are read or
/// written: such runs are no progress.
/// </summary>
public static class OneStageRun
{
    static OneStageRun() => ProcessState.Register(Stop);

    public static bool Active => Text is not null;

    public static string? Text { get; private set; }

    /// <summary>Shown in log lines and events as the stage's name.</summary>
    public static string Name { get; private set; } = "";

    public static OneStageMode Mode { get; private set; }

    /// <summary>The stage file the text came from, when it came from one.</summary>
    public static string? FilePath { get; private set; }

    public static void Start(string text, string name, OneStageMode mode, string? filePath = null)
    {
        LevelReplay.Stop();
        Text = text;
        FilePath = filePath;
        // The run's entry is cut at ',' like a level-order entry, so the name keeps none.
        Name = name.Replace(',', '_');
        Mode = mode;
    }

    public static void Stop()
    {
        Text = null;
        Name = "";
        Mode = OneStageMode.Play;
        FilePath = null;
    }

    /// <summary>Esc in the game scene leads back to the editor instead of the pause panel.</summary>
    public static bool ReturnsToEditor => Active && Mode is OneStageMode.TestPlay or OneStageMode.Replay;

    /// <summary>Esc in the game scene leads back to where the run was started from (the editor, the title's list).</summary>
    public static bool LeadsBack => ReturnsToEditor || (Active && Mode is OneStageMode.FromList or OneStageMode.Community);
}
