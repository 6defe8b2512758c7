using System.Collections;
using Sinkhole.Game;
using Sinkhole.Platform.Core;

namespace Sinkhole.Scenes;

/// <summary>
/// Keeps play going from one run to the next: two seconds after a won run the next level loads, two seconds after
/// a loss the run starts again from its first stage.
/// </summary>
public sealed class RunEndReloader : Behaviour
{
    public const float Pause = 2f;

    private bool _pending;

    protected override void OnStart()
    {
        GameController gc = GameController.instance!;
        Subscribe(() => gc.onGameWin += handleGameWin, () => gc.onGameWin -= handleGameWin);
        Subscribe(() => gc.onGameOver += handleGameOver, () => gc.onGameOver -= handleGameOver);
    }

    private void handleGameWin() => Schedule(won: true);

    private void handleGameOver() => Schedule(won: false);

    private void Schedule(bool won)
    {
        if (_pending)
            return;
        _pending = true;
        StartRoutine(ReloadAfterPause(won));
    }

    private static IEnumerator ReloadAfterPause(bool won)
    {
        yield return new WaitForSeconds(Pause);
        if (won)
        {
            GameController.GameIndex = 0;
            SceneManager.LoadScene(0);
        }
        else
        {
            GameController.instance?.restartGame();
        }
    }
}
