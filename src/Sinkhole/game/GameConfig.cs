using Sinkhole.Platform.Core;

namespace Sinkhole.Game;

/// <summary>Values the game scene shares across loads but not across launches.</summary>
public static class GameConfig
{
    /// <summary>Level number of the run being played: read from the saved progress when the game scene is
    /// created, raised by one when a run is won or skipped.</summary>
    public static int LevelToOpen;

    static GameConfig() => ProcessState.Register(static () => LevelToOpen = 0);
}
