using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform.Physics;

// Joining, leaving and rebuilding: queued by the components, applied at the start of a step.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<RigidBody> _queuedBodies = [];
    private readonly List<Collider> _queuedColliders = [];
    private readonly List<RigidBody> _dirtyShapes = [];
    private readonly List<Collider> _dirtyStatics = [];
    private readonly Queue<JRigidBody> _retired = new();
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<RigidBodyShape> _scratchShapes = [];

    /// <summary>A body was activated or deactivated.</summary>
    internal void QueueBody(RigidBody body)
    {
        if (_disposed)
            return;
        if (body.World != this)
        {
            // Left over from a world that a reset replaced: start over here.
            body.Native = null;
            body.Colliders.Clear();
            body.Index = -1;
            body.Queued = false;
            body.ShapesDirty = false;
            body.World = this;
        }
        if (body.Queued)
            return;
        body.Queued = true;
        _queuedBodies.Add(body);
    }

    /// <summary>A collider was activated, deactivated, enabled, disabled or made (not) a trigger.</summary>
    internal void QueueMembership(Collider collider)
    {
        if (_disposed)
            return;
        if (collider.World != this)
        {
            collider.Owner = null;
            collider.Shape = null;
            collider.StaticBody = null;
            collider.Trigger = null;
            collider.Queued = false;
            collider.World = this;
        }
        if (collider.Queued)
            return;
        collider.Queued = true;
        _queuedColliders.Add(collider);
    }

    /// <summary>A collider's sizes or centre changed.</summary>
    internal void QueueGeometry(Collider collider)
    {
        if (_disposed)
            return;
        if (collider.Owner is { } owner)
            QueueShapes(owner);
        else if (collider.StaticBody is not null && !_dirtyStatics.Contains(collider))
            _dirtyStatics.Add(collider);
    }

    private void QueueShapes(RigidBody body)
    {
        if (body.ShapesDirty)
            return;
        body.ShapesDirty = true;
        _dirtyShapes.Add(body);
    }

    private void ApplyStructuralChanges()
    {
        // Bodies first, so that colliders find the body they belong to.
        for (int i = 0; i < _queuedBodies.Count; i++)
        {
            RigidBody body = _queuedBodies[i];
            body.Queued = false;
            if (body.World != this)
                continue;
            if (body.Native is not null && !body.IsLive)
                RemoveBody(body);
            else if (body.Native is null && body.IsLive)
                AddBody(body);
        }
        _queuedBodies.Clear();

        for (int i = 0; i < _queuedColliders.Count; i++)
        {
            Collider collider = _queuedColliders[i];
            collider.Queued = false;
            if (collider.World != this)
                continue;
            Unbind(collider);
            if (collider.IsLive)
                Bind(collider);
        }
        _queuedColliders.Clear();

        for (int i = 0; i < _dirtyShapes.Count; i++)
        {
            RigidBody body = _dirtyShapes[i];
            body.ShapesDirty = false;
            if (body.Native is not null)
                RebuildShapes(body);
        }
        _dirtyShapes.Clear();

        for (int i = 0; i < _dirtyStatics.Count; i++)
        {
            if (_dirtyStatics[i].StaticBody is not null)
                RebuildStaticShape(_dirtyStatics[i]);
        }
        _dirtyStatics.Clear();

        for (int n = 0; n < MaxRemovalsPerStep && _retired.Count > 0; n++)
            _world.Remove(_retired.Dequeue());
    }

    private void AddBody(RigidBody body)
    {
        Transform t = body.Transform;
        JRigidBody native = _world.CreateRigidBody();
        native.Tag = body;
        native.Position = t.Position.ToJitter();
        native.Orientation = t.Rotation.ToJitter();
        body.Native = native;
        body.SyncedVersion = t.Version;
        body.Index = _bodies.Count;
        _bodies.Add(body);
        t.AddWatcher(body);
        ApplySettings(body);
        if (body.Motion != MotionKind.Static)
        {
            native.Velocity = body.StoredVelocity.ToJitter();
            native.AngularVelocity = body.StoredAngularVelocity.ToJitter();
        }

        // Colliders below that were static or belonged to an outer body move over to this one.
        _scratchColliders.Clear();
        body.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (Collider c in _scratchColliders)
            QueueMembershipNow(c);
        _scratchColliders.Clear();
        QueueShapes(body);
    }

    private void RemoveBody(RigidBody body)
    {
        JRigidBody native = body.Native!;
        int last = _bodies.Count - 1;
        _bodies[body.Index] = _bodies[last];
        _bodies[body.Index].Index = body.Index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        body.Native = null;
        body.HasMoveTarget = false;
        body.DrivenLastStep = false;
        body.DrivenByTransform = false;
        body.Transform.RemoveWatcher(body);
        TrackKinematic(body, false);

        // Colliders still in the scene (a body removed on its own) fall back to an outer body or become static.
        foreach (Collider c in body.Colliders)
        {
            c.Owner = null;
            QueueMembershipNow(c);
        }
        body.Colliders.Clear();
        Retire(native);
    }

    /// <summary>Queues a collider for binding within the current pass (the collider loop runs after the body loop).</summary>
    private void QueueMembershipNow(Collider c)
    {
        if (c.World is not null && c.World != this)
            return;
        QueueMembership(c);
    }

    private void Unbind(Collider c)
    {
        if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            c.Owner = null;
            QueueShapes(owner);
        }
        if (c.StaticBody is { } staticBody)
        {
            _staticColliders.Remove(c);
            c.StaticBody = null;
            Retire(staticBody);
        }
        if (c.Shape is { } shape)
        {
            shape.Retired = true;
            c.Shape = null;
        }
        if (c.Trigger is not null)
        {
            _triggers.Remove(c);
            c.Trigger = null;
        }
        c.Transform.RemoveWatcher(c);
        c.Generation++;
    }

    private void Bind(Collider c)
    {
        RigidBody? owner = FindOwner(c);
        if (owner is not null)
        {
            c.Owner = owner;
            owner.Colliders.Add(c);
            QueueShapes(owner);
            // The body watches its own transform; a collider further down tells it when it moves on its own.
            if (c.Transform != owner.Transform)
                c.Transform.AddWatcher(c);
        }
        else
        {
            AddStatic(c);
            c.Transform.AddWatcher(c);
        }
        if (c.IsTrigger)
        {
            c.Trigger = new TriggerState();
            _triggers.Add(c);
        }
    }

    private RigidBody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            RigidBody? body = t.SceneObject.GetComponent<RigidBody>();
            if (body is not null && body.Native is not null && body.World == this)
                return body;
        }
        return null;
    }

    private void AddStatic(Collider c)
    {
        Transform t = c.Transform;
        JRigidBody native = _world.CreateRigidBody();
        native.Tag = c;
        native.Position = t.Position.ToJitter();
        native.Orientation = t.Rotation.ToJitter();
        native.MotionType = MotionType.Static;
        c.StaticBody = native;
        _staticColliders.Add(c);
        RebuildStaticShape(c);
    }

    private void RebuildStaticShape(Collider c)
    {
        JRigidBody native = c.StaticBody!;
        if (c.Shape is { } old)
        {
            old.Retired = true;
            native.RemoveShape(old, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
        }
        Transform t = c.Transform;
        Matrix4x4 frame = RigidFrame(t.Position, t.Rotation);
        c.Shape = BuildShape(c, frame);
        if (c.Shape is not null)
            native.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.SyncedVersion = t.Version;
    }

    private void RebuildShapes(RigidBody body)
    {
        JRigidBody native = body.Native!;
        native.ClearShapes(MassInertiaUpdateMode.Preserve);
        Transform t = body.Transform;
        Matrix4x4 frame = RigidFrame(t.Position, t.Rotation);

        // Solid shapes alone set the mass properties; trigger shapes ride along without weight.
        _scratchShapes.Clear();
        foreach (Collider c in body.Colliders)
        {
            if (c.Shape is { } old)
                old.Retired = true;
            c.Shape = BuildShape(c, frame);
            c.SyncedVersion = c.Transform.Version;
            if (c.Shape is not null && !c.IsTrigger)
                _scratchShapes.Add(c.Shape);
        }
        if (_scratchShapes.Count > 0)
            native.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
        ApplyMass(body);

        _scratchShapes.Clear();
        foreach (Collider c in body.Colliders)
        {
            if (c.Shape is not null && c.IsTrigger)
                _scratchShapes.Add(c.Shape);
        }
        if (_scratchShapes.Count > 0)
            native.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
        _scratchShapes.Clear();
    }

    /// <summary>
    /// The collider's primitive placed into a body frame (world to frame given): offset, rotation, and the
    /// scale of the collider's object and its parents, non-uniform scale and shear included.
    /// </summary>
    private static ColliderShape? BuildShape(Collider c, in Matrix4x4 worldToFrame)
    {
        RigidBodyShape? primitive = c.CreatePrimitive();
        if (primitive is null)
            return null;
        Matrix4x4 local = c.Transform.LocalToWorldMatrix * worldToFrame;
        JMatrix linear = JitterConversion.LinearToJitter(local);
        float det = linear.Determinant();
        if (!(MathF.Abs(det) > 1e-15f))
        {
            Log.Warning($"{c.GetType().Name} on '{c.SceneObject.Name}': its object is scaled to nothing; it collides with nothing.");
            return null;
        }
        if (det < 0f)
        {
            // A mirrored object: every primitive is symmetric, so flipping one axis back changes nothing but the sign.
            linear.M11 = -linear.M11;
            linear.M21 = -linear.M21;
            linear.M31 = -linear.M31;
        }
        c.ShapeFrame = local;
        Vector3 centre = Vector3.Transform(c.Center, local);
        // Scaled along its own axes only (every block): the scale goes into the primitive, so the library takes
        // its quick paths for support points and bounds instead of transforming every query.
        if (det > 0f && AlongOwnAxes(linear, out Vector3 scale) && c.CreateScaledPrimitive(scale) is { } scaled)
            return new ColliderShape(c, scaled, centre.ToJitter(), JMatrix.Identity);
        return new ColliderShape(c, primitive, centre.ToJitter(), linear);
    }

    /// <summary>Whether the linear part is a scale along the shape's own axes (no turn, no shear, rounding aside), and that scale.</summary>
    private static bool AlongOwnAxes(in JMatrix m, out Vector3 scale)
    {
        scale = new Vector3(m.M11, m.M22, m.M33);
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        if (!(scale.X > 0f && scale.Y > 0f && scale.Z > 0f))
            return false;
        float tolerance = 1e-6f * largest;
        return MathF.Abs(m.M12) <= tolerance && MathF.Abs(m.M13) <= tolerance && MathF.Abs(m.M21) <= tolerance
               && MathF.Abs(m.M23) <= tolerance && MathF.Abs(m.M31) <= tolerance && MathF.Abs(m.M32) <= tolerance;
    }

    private static Matrix4x4 RigidFrame(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(frame, out Matrix4x4 inverse);
        return inverse;
    }

    /// <summary>
    /// Forgets the body's saved contacts and wakes what touched it, so that a pair the filters now reject lets go
    /// even when both sides were at rest.
    /// </summary>
    private static void DropContacts(JRigidBody native)
    {
        foreach (Arbiter arbiter in native.Contacts)
        {
            Wake(arbiter.Body1);
            Wake(arbiter.Body2);
        }
        Wake(native);
        native.ClearContactCache();
    }

    private static void Wake(JRigidBody native)
    {
        if (native.MotionType != MotionType.Static)
            native.SetActivationState(true);
    }

    /// <summary>Takes a body out of play at once and out of the library's world within a few steps.</summary>
    private void Retire(JRigidBody native)
    {
        foreach (RigidBodyShape shape in native.Shapes)
        {
            if (shape is ColliderShape cs)
                cs.Retired = true;
        }
        native.Tag = null;
        DropContacts(native);
        if (native.MotionType != MotionType.Static)
        {
            native.AffectedByGravity = false;
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
        }
        _retired.Enqueue(native);
    }
}
