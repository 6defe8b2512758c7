using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Physics;

/// <summary>How a body moves.</summary>
public enum MotionKind
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved by game code (its transform); pushes dynamic bodies, is not pushed.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}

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

/// <summary>
/// A rigid body on a scene object; the colliders on the object and its descendants (up to a nested body)
/// make up its shape. The body follows the transform when game code moves it, and writes its pose back
/// after every physics step.
/// </summary>
public sealed class RigidBody : Component
{
    public MotionKind Motion { get; set; } = MotionKind.Dynamic;
    public float Mass { get; set; } = 1f;
    public FreezeFlags Freeze { get; set; }
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
}
