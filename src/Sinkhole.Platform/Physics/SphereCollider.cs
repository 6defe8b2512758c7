using System.Numerics;
using Jitter2.Collision.Shapes;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    internal override RigidBodyShape? CreatePrimitive()
    {
        if (!(_radius > 0f) || !float.IsFinite(_radius))
        {
            Log.Warning($"SphereCollider on '{SceneObject.Name}': radius {_radius} must be positive; it collides with nothing.");
            return null;
        }
        return new SphereShape(_radius);
    }

    /// <summary>A sphere scaled evenly is a sphere; any other scale makes an ellipsoid (the general path).</summary>
    internal override RigidBodyShape? CreateScaledPrimitive(Vector3 scale)
    {
        float tolerance = 1e-6f * scale.X;
        if (MathF.Abs(scale.Y - scale.X) > tolerance || MathF.Abs(scale.Z - scale.X) > tolerance)
            return null;
        return new SphereShape(_radius * scale.X);
    }
}
