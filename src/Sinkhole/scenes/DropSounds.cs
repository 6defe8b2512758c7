using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// Plays the drop sound for every block that falls into the hole, target or forbidden. Lives in the game scene, so
/// each load listens to its own game controller, while the sound manager itself outlives the loads.
/// </summary>
public sealed class DropSounds : Behaviour
{
    protected override void OnStart()
    {
        GameController? gc = GameController.instance;
        if (gc is null)
            return;
        Subscribe(() => gc.onObjectFallen += handleObjectFallen, () => gc.onObjectFallen -= handleObjectFallen);
        Subscribe(() => gc.onGameOver += handleGameOver, () => gc.onGameOver -= handleGameOver);
    }

    private void handleObjectFallen(SceneObject obj) => SoundManager.Instance?.PlayDropClip();

    private void handleGameOver() => SoundManager.Instance?.PlayDropClip();
}
