namespace Sinkhole.Platform.Physics;

/// <summary>How a body moves.</summary>
public enum MotionKind
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved by game code (its transform or <see cref="RigidBody.MovePosition"/>); pushes dynamic bodies, is not pushed.</summary>
    Kinematic,
    /// <summary>Never moves by itself; game code may still move its transform.</summary>
    Static,
}
