using System.Collections;
using Sinkhole.Platform.Core;

namespace Sinkhole.Game;

/// <summary>The start-up scene's only logic: a pause on the title, then the game.</summary>
public sealed class SceneTransmission : Behaviour
{
    public const float Pause = 3.5f;

    protected override void OnStart() => StartRoutine(LoadGame());

    private static IEnumerator LoadGame()
    {
        yield return new WaitForSeconds(Pause);
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneNames.Game);
    }
}
