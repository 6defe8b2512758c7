/*
 * Turns the game controller's events into event stream lines and into at most one runEnded call
 * per observer. OnStart subscribes the handlers; each handler goes through Report, and the three
 * that can end a run then call EndRun. GameSession hooks runEnded to raise the counter that its
 * ShouldStop compares with the wanted number of runs.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.App;

/// <summary>
/// Placed in every game scene by the app: reports the game's events to the event stream and counts ended runs
/// (a run ends when it is won, at its first loss, or when a target falls off the platform and it cannot be won).
/// </summary>
public sealed class RunObserver : Behaviour
{
    public Action? runEnded;

    private bool _ended;
    private GameController? _gc;

    protected override void OnStart()
    {
        GameController? gc = GameController.instance;
        // Without a controller nothing is subscribed, so this observer reports nothing and counts
        // no run.
        if (gc is null)
            return;
        _gc = gc;
        // Both lambdas of a pair use the local gc, so the removal reaches the same controller as
        // the subscription.
        Subscribe(() => gc.onGameStarted += handleGameStarted, () => gc.onGameStarted -= handleGameStarted);
        Subscribe(() => gc.onNewGame += handleNewGame, () => gc.onNewGame -= handleNewGame);
        Subscribe(() => gc.onNextLevel += handleNextLevel, () => gc.onNextLevel -= handleNextLevel);
        Subscribe(() => gc.onObjectFallen += handleObjectFallen, () => gc.onObjectFallen -= handleObjectFallen);
        Subscribe(() => gc.onGameWin += handleGameWin, () => gc.onGameWin -= handleGameWin);
        Subscribe(() => gc.onGameOver += handleGameOver, () => gc.onGameOver -= handleGameOver);
        Subscribe(() => gc.onTargetLost += handleTargetLost, () => gc.onTargetLost -= handleTargetLost);
    }

    private void handleGameStarted() => Report(EventNames.GameStarted);

    private void handleNewGame(Level level) => Report(EventNames.NewGame, level);

    private void handleNextLevel(Level level) => Report(EventNames.NextLevel, level);

    private void handleObjectFallen(SceneObject obj) => Report(EventNames.ObjectFallen, _gc?.CurrentLevel, "Kill");

    private void handleGameWin()
    {
        Report(EventNames.GameWin, _gc?.CurrentLevel);
        EndRun();
    }

    private void handleGameOver()
    {
        Report(EventNames.GameOver, _gc?.CurrentLevel, "Save");
        EndRun();
    }

    private void handleTargetLost(SceneObject obj)
    {
        Report(EventNames.TargetLost, _gc?.CurrentLevel, "Kill");
        EndRun();
    }

    private void EndRun()
    {
        // One run can meet several endings, such as a lost target and then a game over; only the
        // first is counted, though each is still reported.
        if (_ended)
            return;
        _ended = true;
        runEnded?.Invoke();
    }

    private static void Report(string name, Level? level = null, string? role = null)
    {
        if (!EventStream.Enabled)
            return;
        // Without a level there is no stage name to give, and a role passed along is left out too.
        if (level is null)
            EventStream.Emit(name, ("level", GameConfig.LevelToOpen));
        else if (role is null)
            EventStream.Emit(name, ("stage", level.stageName), ("level", GameConfig.LevelToOpen));
        else
            EventStream.Emit(name, ("stage", level.stageName), ("level", GameConfig.LevelToOpen), ("role", role));
    }
}
