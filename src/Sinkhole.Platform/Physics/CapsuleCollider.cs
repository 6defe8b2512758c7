using Jitter2.Collision.Shapes;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// A capsule along the local y axis, centred on <see cref="Collider.Center"/>. A height below two radii
/// gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the round ends and the middle, in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    /// <summary>Full height along local y, caps included, in local units.</summary>
    public float Height
    {
        get => _height;
        set => SetGeometry(ref _height, value);
    }

    internal override RigidBodyShape? CreatePrimitive()
    {
        if (!(_radius > 0f) || !float.IsFinite(_radius + _height))
        {
            Log.Warning($"CapsuleCollider on '{SceneObject.Name}': radius {_radius} must be positive; it collides with nothing.");
            return null;
        }
        // The library measures only the straight middle part.
        return new CapsuleShape(_radius, MathF.Max(0f, _height - 2f * _radius));
    }
}
