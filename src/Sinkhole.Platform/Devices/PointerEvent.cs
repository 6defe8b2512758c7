using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>A scripted pointer event at <see cref="Time"/> seconds, at a window position (pixels, origin top left, y down).</summary>
public readonly record struct PointerEvent(double Time, PointerEventKind Kind, Vector2 Position);
