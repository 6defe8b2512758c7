using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>A pointer that is down, as a source reports it: an id stable while it stays down and its position in
/// window pixels with the origin at the top left and y down (as a mouse reports it).</summary>
public readonly record struct PointerContact(int Id, Vector2 Position);
