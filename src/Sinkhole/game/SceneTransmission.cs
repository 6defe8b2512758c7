using System.Collections;
using Sinkhole.Platform.Core;

namespace Sinkhole.Game;

/// <summary>The start-up scene's only logic: a pause on the title, then the game.</summary>
public sealed class SceneTransmission : Behaviour
{
    public const float Pause = 3.5f;

    /// <summary>Set while the title's stage buttons have the player's attention (the editor, "My stages"): the game waits.</summary>
    public static bool Held;

    static SceneTransmission() => ProcessState.Register(static () => Held = false);

    protected override void OnStart() => StartRoutine(LoadGame());

    private static IEnumerator LoadGame()
    {
        yield return new WaitForSeconds(Pause);
        while (Held)
            yield return null;
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneNames.Game);
    }
}
