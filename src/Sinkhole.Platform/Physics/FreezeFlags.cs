namespace Sinkhole.Platform.Physics;

/// <summary>Axes on which a dynamic body may not move or turn (world axes).</summary>
[Flags]
public enum FreezeFlags
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
