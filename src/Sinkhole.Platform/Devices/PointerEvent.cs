using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// A scripted pointer event at <see cref="Time"/> seconds, at a window position (pixels, origin top left, y down);
/// <see cref="Line"/> is its line in the script (0 when it was not read from one).
/// </summary>
public readonly record struct PointerEvent(double Time, PointerEventKind Kind, Vector2 Position, int Line = 0);
