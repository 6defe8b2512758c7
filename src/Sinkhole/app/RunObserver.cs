using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.App;

/// <summary>
/// Placed in every game scene by the app: reports the game's events to the event stream and counts ended runs
/// (a run ends when it is won, or at its first loss).
/// </summary>
public sealed class RunObserver : Behaviour
{
    public Action? runEnded;

    private bool _ended;

    protected override void OnStart()
    {
        GameController? gc = GameController.instance;
        if (gc is null)
            return;
        gc.onGameStarted += () => Report("onGameStarted");
        gc.onNewGame += level => Report("onNewGame", level);
        gc.onNextLevel += level => Report("onNextLevel", level);
        gc.onObjectFallen += _ => Report("onObjectFallen", gc.CurrentLevel, "Kill");
        gc.onGameWin += () =>
        {
            Report("onGameWin", gc.CurrentLevel);
            EndRun();
        };
        gc.onGameOver += () =>
        {
            Report("onGameOver", gc.CurrentLevel, "Save");
            EndRun();
        };
    }

    private void EndRun()
    {
        if (_ended)
            return;
        _ended = true;
        runEnded?.Invoke();
    }

    private static void Report(string name, Level? level = null, string? role = null)
    {
        if (!EventStream.Enabled)
            return;
        if (level is null)
            EventStream.Emit(name, ("level", GameConfig.LevelToOpen));
        else if (role is null)
            EventStream.Emit(name, ("stage", level.stageName), ("level", GameConfig.LevelToOpen));
        else
            EventStream.Emit(name, ("stage", level.stageName), ("level", GameConfig.LevelToOpen), ("role", role));
    }
}
