using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Its size is given in the object's local units and follows the object's
/// world scale. A collider belongs to the nearest <see cref="RigidBody"/> on its object or an ancestor;
/// without one it is static. A trigger (<see cref="IsTrigger"/>) pushes nothing and reports the colliders
/// of bodies inside it through the trigger hooks, on both objects.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Reports overlaps instead of pushing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();
}
