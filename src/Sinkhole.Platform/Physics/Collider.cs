using System.Numerics;
using Jitter2.Collision.Shapes;
using Sinkhole.Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Its size is given in the object's local units and follows the object's
/// world scale (non-uniform scale stretches the shape exactly: a scaled sphere is an ellipsoid). A collider
/// belongs to the nearest <see cref="RigidBody"/> on its object or an ancestor; the colliders of one body form
/// one compound shape. Without a body the collider is static; game code may still move it through its
/// transform and it follows at the next physics step.
/// A trigger (<see cref="IsTrigger"/>) pushes nothing and reports the colliders inside it through the trigger
/// hooks, on both objects (see <see cref="PhysicsWorld"/> for the rules). Changes take effect at the next
/// physics step. Main thread only.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    private Vector3 _center;
    private bool _isTrigger;
    private bool _enabled = true;

    // Engine state; cleared on template copies.
    internal PhysicsWorld? World;
    internal RigidBody? Owner;
    internal ColliderShape? Shape;
    internal JRigidBody? StaticBody;
    internal TriggerState? Trigger;
    internal bool Queued;
    internal int SyncedVersion;
    internal Matrix4x4 ShapeFrame;
    internal bool MovedQueued;

    /// <summary>Bumps every time the collider leaves the world; trigger bookkeeping uses it to drop stale pairs.</summary>
    internal int Generation;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    /// <summary>Reports overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            MembershipChanged();
        }
    }

    /// <summary>A disabled collider is out of the world, as if its object were inactive.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            MembershipChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner ?? (IsAlive ? SceneObject.GetComponentInParent<RigidBody>() : null);

    /// <summary>In the scene, active and enabled: the collider should be in the world.</summary>
    internal bool IsLive => _enabled && IsActiveHere && IsAlive;

    /// <summary>The unscaled primitive in local units, or null (with a log line) when the sizes make no shape.</summary>
    internal abstract RigidBodyShape? CreatePrimitive();

    /// <summary>
    /// The primitive with a scale along its own axes built in (positive factors), when the shape has an exact
    /// form for it; null sends the body through the general transformed shape instead.
    /// </summary>
    internal virtual RigidBodyShape? CreateScaledPrimitive(Vector3 scale) => null;

    /// <summary>Subclasses call this when a size changes.</summary>
    private protected void GeometryChanged() => World?.QueueGeometry(this);

    /// <summary>Sets a size field and rebuilds the shape when the value really changes.</summary>
    private protected void SetGeometry<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        GeometryChanged();
    }

    private void MembershipChanged() => World?.QueueMembership(this);

    private protected override void OnActivated() => PhysicsWorld.Current.QueueMembership(this);

    private protected override void OnDeactivated() => World?.QueueMembership(this);

    internal override void OnLayerChanged() => World?.LayerChanged(this);

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        World = null;
        Owner = null;
        Shape = null;
        StaticBody = null;
        Trigger = null;
        Queued = false;
        SyncedVersion = 0;
        Generation = 0;
        MovedQueued = false;
    }

    void ITransformWatcher.TransformChanged()
    {
        if (Owner is { } owner)
            World?.BodyMoved(owner);
        else if (StaticBody is not null)
            World?.StaticMoved(this);
    }
}
