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
    private GameController? _subscribedTo;

    protected override void OnStart()
    {
        GameController? gc = GameController.instance;
        if (gc is null)
            return;
        gc.onObjectFallen += handleObjectFallen;
        gc.onGameOver += handleGameOver;
        _subscribedTo = gc;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is null)
            return;
        _subscribedTo.onObjectFallen -= handleObjectFallen;
        _subscribedTo.onGameOver -= handleGameOver;
        _subscribedTo = null;
    }

    private void handleObjectFallen(SceneObject obj) => SoundManager.Instance?.PlayDropClip();

    private void handleGameOver() => SoundManager.Instance?.PlayDropClip();
}
