using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Where pointer input comes from: the window's mouse and touch screen, or a scripted replay. The input system
/// asks it once per frame which pointers are down; phases, deltas and button edges are worked out from one frame
/// to the next, so every source drives <see cref="Input"/> the same way. Positions are window pixels, origin top
/// left, y down. Main thread only.
/// </summary>
public interface IPointerSource
{
    /// <summary>The mouse position (or the last pointer position), also while nothing is pressed.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Appends the pointers down at <paramref name="time"/> (unscaled seconds since the engine started).
    /// The mouse, or the first finger, has id 0.</summary>
    void Sample(double time, List<PointerContact> contacts);
}
