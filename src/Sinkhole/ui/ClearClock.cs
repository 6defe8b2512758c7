using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Player;

namespace Sinkhole.UI;

/// <summary>
/// The time the run has been in the player's hands: game seconds from the first move while the hole takes
/// input, so the hint before the first touch, stage changes, a fail screen and a pause do not count. The stage
/// checker's reference times are taken the same way, from the built-in player.
/// </summary>
public sealed class ClearClock : Behaviour
{
    public double Seconds { get; private set; }

    public bool Stopped { get; private set; }

    public void Stop() => Stopped = true;

    protected override void OnUpdate()
    {
        if (Stopped || GameController.instance is not { HasStarted: true } || PlayerController.Instance is not { InputEnabled: true })
            return;
        Seconds += Time.DeltaTime;
    }
}
