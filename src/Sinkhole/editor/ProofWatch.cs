using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.UI;

namespace Sinkhole.Editor;

/// <summary>
/// Placed in the game scene of a one-stage run: notes when the stage began, when it was cleared, whether a
/// forbidden block fell or a target fell off the platform, and how many targets are left, for the proof and the
/// replay's card.
/// </summary>
public sealed class ProofWatch : Behaviour
{
    private double? _began;

    /// <summary>The outcome so far of the latest one-stage run (kept across the scene's end).</summary>
    public static StageProof Latest { get; private set; } = new(false, 0, 0, false, null);

    /// <summary>The run has been won or lost.</summary>
    public static bool Ended { get; private set; }

    static ProofWatch() => ProcessState.Register(static () =>
    {
        Latest = new StageProof(false, 0, 0, false, null);
        Ended = false;
    });

    public static event Action<StageProof>? RunEnded;

    protected override void OnStart()
    {
        // The proof ran headless on fixed frames; its replay in the window steps the same way, so the two runs
        // are one run and the card's time is the proof's (the window's own frame times made them drift apart).
        if (OneStageRun.Mode == OneStageMode.Replay)
            Time.FixedFrames = true;
        Ended = false;
        Latest = new StageProof(false, 0, 0, false, null);
        if (GameController.instance is not GameController gc)
            return;
        Subscribe(() => gc.onNewGame += handleNewGame, () => gc.onNewGame -= handleNewGame);
        Subscribe(() => gc.onGameWin += handleGameWin, () => gc.onGameWin -= handleGameWin);
        Subscribe(() => gc.onGameOver += handleGameOver, () => gc.onGameOver -= handleGameOver);
        Subscribe(() => gc.onTargetLost += handleTargetLost, () => gc.onTargetLost -= handleTargetLost);
    }

    protected override void OnDestroy() => Time.FixedFrames = false;

    protected override void OnUpdate()
    {
        if (Ended || GameController.instance?.CurrentLevel is not Level level || Latest.TargetsLeft == level.killBricks.Count)
            return;
        Latest = Latest with { TargetsLeft = level.killBricks.Count };
    }

    private void handleNewGame(Level level) => _began = Time.Elapsed;

    // The time on the win card's clock (the hole in hand), so the proof and its replay's card say the same.
    private void handleGameWin() => End(Latest with
    {
        Cleared = true,
        TargetsLeft = 0,
        Seconds = Objects.FindFirst<ClearClock>() is { IsAlive: true } clock ? clock.Seconds : Time.Elapsed - (_began ?? 0),
    });

    private void handleGameOver() => End(Latest with { ForbiddenFell = true });

    private void handleTargetLost(SceneObject obj) => End(Latest with { TargetFellOff = true });

    private static void End(StageProof proof)
    {
        if (Ended)
            return;
        Ended = true;
        Latest = proof;
        RunEnded?.Invoke(proof);
    }
}
