using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// One finger in the current frame. <see cref="Position"/> is in screen pixels with the origin at the bottom left
/// and y up; <see cref="DeltaPosition"/> is the move since the last frame (zero when it began or ended).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
