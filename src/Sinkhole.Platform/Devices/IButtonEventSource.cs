using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Every press and release of the main mouse button, from a source that sees each one as it happens. The window
/// library only keeps the button's state at each frame's poll, so a click whose press and release both arrive
/// between two polls (a touchpad's tap, a quick click) would be lost. Main thread only.
/// </summary>
public interface IButtonEventSource
{
    /// <summary>What arrived since the last call (the first call: since the source was opened).</summary>
    ButtonActivity Take();

    /// <summary>Where the pointer is on the desktop at this moment (pixels from the desktop's top left), or false
    /// when the source cannot tell; the window library's position, read at its last poll, stands in then.</summary>
    bool TryPointer(out Vector2 desktop);
}
