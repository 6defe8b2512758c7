using System.Collections;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Game;

/// <summary>
/// The start-up scene's only logic: a pause on the title, then the game. The pause counts only while the title has
/// not got the player's attention: it stands still while the pointer rests on one of the title's buttons or one of
/// its menus is open (the editor, "My stages"), and goes on from where it stood once neither holds.
/// </summary>
public sealed class SceneTransmission : Behaviour
{
    public const float Pause = 3.5f;

    // As a timed wait of the routines ends, so an untouched title lasts exactly as long as it always has.
    private const double TimeEpsilon = 1e-5;

    /// <summary>Set while one of the title's menus is open; any modal canvas on the title holds it too.</summary>
    public static bool Held;

    static SceneTransmission() => ProcessState.Register(static () => Held = false);

    /// <summary>Whether the title holds the count now.</summary>
    public static bool Holding => Held || EventSystem.IsModalOpen || EventSystem.ButtonUnderPointer() is not null;

    /// <summary>Seconds of the pause still to count.</summary>
    public double Left { get; private set; } = Pause;

    protected override void OnStart() => StartRoutine(LoadGame());

    private IEnumerator LoadGame()
    {
        while (true)
        {
            yield return null;
            if (Holding)
                continue;
            Left -= Time.DeltaTime;
            if (Left <= TimeEpsilon)
                break;
        }
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneNames.Game);
    }
}
