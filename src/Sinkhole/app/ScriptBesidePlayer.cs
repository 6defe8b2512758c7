using System.Numerics;
using Sinkhole.Platform.Devices;

namespace Sinkhole.App;

/// <summary>
/// <c>--autoplay</c> with <c>--script</c>: the built-in player has the pointer, and the script's command lines (keys,
/// clicks, screenshots, adverts) act at their times. A click's tap takes the pointer for its two frames; the player
/// goes on after it. The script holds no pointer lines (refused at start).
/// </summary>
public sealed class ScriptBesidePlayer(ScriptedPointerSource script, IPointerSource player) : IPointerSource
{
    private bool _tapped;

    public Vector2 PointerPosition => _tapped ? script.PointerPosition : player.PointerPosition;

    public void Sample(double time, List<PointerContact> contacts)
    {
        script.Sample(time, contacts);
        _tapped = script.LastSampleTapped;
        if (!_tapped)
            player.Sample(time, contacts);
    }
}
