using Sinkhole.Game;
using Sinkhole.Platform.Core;

namespace Sinkhole.App;

/// <summary>
/// Placed in every game scene by the app: reports the game's events to the event sink and counts ended runs
/// (a run ends when it is won, or at its first loss).
/// </summary>
public sealed class RunObserver : Behaviour
{
    public EventSink? sink;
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

    private void Report(string name, Level? level = null, string? role = null) =>
        sink?.Write(name, level?.stageName, GameConfig.LevelToOpen, role);
}
