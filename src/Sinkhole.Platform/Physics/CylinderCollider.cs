using Jitter2.Collision.Shapes;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Physics;

/// <summary>A cylinder along the local y axis, centred on <see cref="Collider.Center"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    /// <summary>Full height along local y, in local units.</summary>
    public float Height
    {
        get => _height;
        set => SetGeometry(ref _height, value);
    }

    internal override RigidBodyShape? CreatePrimitive()
    {
        if (!(_radius > 0f && _height > 0f) || !float.IsFinite(_radius + _height))
        {
            Log.Warning($"CylinderCollider on '{SceneObject.Name}': radius {_radius} and height {_height} must be positive; it collides with nothing.");
            return null;
        }
        return new CylinderShape(_height, _radius);
    }
}
