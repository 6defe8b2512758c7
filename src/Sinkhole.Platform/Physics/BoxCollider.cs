using System.Numerics;
using Jitter2.Collision.Shapes;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Physics;

/// <summary>A box, <see cref="Size"/> long on each local axis, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetGeometry(ref _size, value);
    }

    internal override RigidBodyShape? CreatePrimitive()
    {
        if (!(_size.X > 0f && _size.Y > 0f && _size.Z > 0f) || !float.IsFinite(_size.X + _size.Y + _size.Z))
        {
            Log.Warning($"BoxCollider on '{SceneObject.Name}': size {_size} must be positive; it collides with nothing.");
            return null;
        }
        return new BoxShape(_size.ToJitter());
    }

    /// <summary>A box stretched along its own axes is a box.</summary>
    internal override RigidBodyShape? CreateScaledPrimitive(Vector3 scale) => new BoxShape((_size * scale).ToJitter());
}
