using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform.Physics;

// Settings and poses between the components and the simulated bodies.
public sealed partial class PhysicsWorld
{
    private float _dampingStep = 1f / 60f;
    private readonly List<RigidBody> _movedBodies = [];
    private readonly List<Collider> _movedStatics = [];
    private readonly List<RigidBody> _kinematicBodies = [];
    private readonly List<RigidBody> _awakeBeforeStep = [];
    private RigidBody? _writingBack;
    private int _stepStamp;

    internal void ApplySettings(RigidBody body)
    {
        if (body.Native is not { } native || body.World != this)
            return;
        MotionType type = body.Motion switch
        {
            MotionKind.Kinematic => MotionType.Kinematic,
            MotionKind.Static => MotionType.Static,
            _ => MotionType.Dynamic,
        };
        if (native.MotionType != type)
        {
            native.MotionType = type;
            body.DrivenLastStep = false;
            body.DrivenByTransform = false;
            ApplyMass(body);
        }
        TrackKinematic(body, body.Motion == MotionKind.Kinematic);
        native.AffectedByGravity = body.UseGravity;
        native.Friction = body.Friction;
        native.Restitution = body.Restitution;
        ApplyDamping(body, native);

        MotionAxes allowed = ToAllowedMotion(body.Freeze);
        if (native.AllowedMotion != allowed)
            native.AllowedMotion = allowed;
        Wake(native);
    }

    internal void ApplyMass(RigidBody body)
    {
        if (body.Native is not { } native || body.World != this)
            return;
        bool solid = false;
        foreach (var shape in native.Shapes)
        {
            if (shape is ColliderShape { IsTrigger: false })
            {
                solid = true;
                break;
            }
        }
        if (solid)
        {
            native.SetMassInertia(body.Mass);
        }
        else
        {
            // Nothing to take inertia from: a small solid ball's worth keeps the solver sane.
            JSymmetricMatrix inertia = JSymmetricMatrix.Identity * (0.1f * body.Mass);
            native.SetMassInertia(inertia, body.Mass);
        }
    }

    internal void ApplyVelocity(RigidBody body, Vector3 value, bool angular)
    {
        if (body.Native is not { } native || body.World != this)
            return;
        if (native.MotionType == MotionType.Static)
        {
            Log.Warning($"RigidBody on '{body.SceneObject.Name}': a static body has no velocity; ignored.");
            return;
        }
        if (angular)
            native.AngularVelocity = value.ToJitter();
        else
            native.Velocity = value.ToJitter();
        native.SetActivationState(true);
    }

    /// <summary>Game code set the body's pose through the body: move the simulated body now.</summary>
    internal void Teleport(RigidBody body)
    {
        if (body.Native is not { } native || body.World != this)
            return;
        Transform t = body.Transform;
        MoveNative(native, t.Position, t.Rotation);
        body.HasMoveTarget = false;
        RecordSynced(body);
    }

    internal void LayerChanged(Collider c)
    {
        if (c.World != this || c.Shape is not { } shape)
            return;
        shape.Layer = c.SceneObject.Layer;
        if (shape.RigidBody is { } native)
            DropContacts(native);
    }

    private void RefreshDamping(float dt)
    {
        if (dt == _dampingStep)
            return;
        _dampingStep = dt;
        foreach (RigidBody body in _bodies)
            ApplyDamping(body, body.Native!);
    }

    private void ApplyDamping(RigidBody body, JRigidBody native) =>
        native.Damping = (DampingFactor(body.Drag, _dampingStep), DampingFactor(body.AngularDrag, _dampingStep));

    /// <summary>Per-step damping factor for a per-second drag: v' = v / (1 + drag · dt).</summary>
    private static float DampingFactor(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private static MotionAxes ToAllowedMotion(FreezeFlags freeze)
    {
        MotionAxes axes = MotionAxes.All;
        if ((freeze & FreezeFlags.PositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((freeze & FreezeFlags.PositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((freeze & FreezeFlags.PositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((freeze & FreezeFlags.RotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((freeze & FreezeFlags.RotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((freeze & FreezeFlags.RotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>A watched transform of a joined body (or of one of its colliders) changed: look at it next step.</summary>
    internal void BodyMoved(RigidBody body)
    {
        // The body's own write-back is already in step with the simulation.
        if (body.MovedQueued || body == _writingBack || _disposed || body.Native is null || body.World != this)
            return;
        body.MovedQueued = true;
        _movedBodies.Add(body);
    }

    /// <summary>A static collider's transform changed: move its static body next step.</summary>
    internal void StaticMoved(Collider collider)
    {
        if (collider.MovedQueued || _disposed || collider.StaticBody is null || collider.World != this)
            return;
        collider.MovedQueued = true;
        _movedStatics.Add(collider);
    }

    private void TrackKinematic(RigidBody body, bool kinematic)
    {
        if (body.InKinematicList == kinematic)
            return;
        body.InKinematicList = kinematic;
        if (kinematic)
            _kinematicBodies.Add(body);
        else
            _kinematicBodies.Remove(body);
    }

    /// <summary>
    /// Before the step: transforms that game code moved since the last write-back win over the simulation.
    /// Only what moved is visited (the watched transforms queue their bodies), plus the kinematic bodies, which
    /// may have a move target or be coasting to a stop; a resting heap costs nothing here.
    /// </summary>
    private void PushTransforms(float dt)
    {
        for (int i = 0; i < _kinematicBodies.Count; i++)
            PushKinematic(_kinematicBodies[i], dt);

        for (int i = 0; i < _movedBodies.Count; i++)
        {
            RigidBody body = _movedBodies[i];
            body.MovedQueued = false;
            if (body.Native is not { } native || body.World != this || body.Motion == MotionKind.Kinematic)
                continue;
            if (CollidersReshaped(body))
                RebuildShapes(body);
            Transform t = body.Transform;
            if (t.Version != body.SyncedVersion)
            {
                MoveNative(native, t.Position, t.Rotation);
                RecordSynced(body);
            }
        }
        _movedBodies.Clear();

        for (int i = 0; i < _movedStatics.Count; i++)
        {
            Collider c = _movedStatics[i];
            c.MovedQueued = false;
            if (c.StaticBody is not { } native || c.World != this)
                continue;
            Transform t = c.Transform;
            if (t.Version == c.SyncedVersion)
                continue;
            MoveNative(native, t.Position, t.Rotation);
            if (ShapeFrameChanged(c, RigidFrame(t.Position, t.Rotation)))
                RebuildStaticShape(c);
            c.SyncedVersion = t.Version;
        }
        _movedStatics.Clear();

        // What is awake now also writes back after the step, even if the step puts it to sleep.
        _stepStamp++;
        _awakeBeforeStep.Clear();
        foreach (JRigidBody native in _world.RigidBodies.Active)
        {
            if (native.Tag is RigidBody body)
                _awakeBeforeStep.Add(body);
        }
    }

    private void PushKinematic(RigidBody body, float dt)
    {
        JRigidBody native = body.Native!;
        Transform t = body.Transform;
        body.DrivenByTransform = false;
        if (CollidersReshaped(body))
            RebuildShapes(body);
        if (t.Version != body.SyncedVersion)
        {
            Drive(body, native, t.Position, t.Rotation, dt);
            body.DrivenByTransform = true;
            body.SyncedVersion = t.Version;
        }
        else if (body.HasMoveTarget)
        {
            Drive(body, native, body.MoveTargetPosition, body.MoveTargetRotation, dt);
        }
        else if (body.DrivenLastStep)
        {
            // Arrived: stop, or it would coast on.
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            body.DrivenLastStep = false;
        }
        body.HasMoveTarget = false;
    }

    /// <summary>
    /// Teleports a simulated body. Each of the library's pose setters re-inserts the body into the broad phase and
    /// drops its contacts; a body that only slid (the hole's floor, every frame it is dragged) keeps its
    /// orientation and pays once. The position is always set, so a move that changes nothing but scale still
    /// drops the contacts and wakes the neighbours.
    /// </summary>
    private static void MoveNative(JRigidBody native, Vector3 position, Quaternion rotation)
    {
        native.Position = position.ToJitter();
        JQuaternion q = rotation.ToJitter();
        JQuaternion was = native.Orientation;
        if (q.X != was.X || q.Y != was.Y || q.Z != was.Z || q.W != was.W)
            native.Orientation = q;
    }

    /// <summary>Whether a collider of the body moved, turned or scaled relative to the body since its shape was built.</summary>
    private static bool CollidersReshaped(RigidBody body)
    {
        bool any = false;
        Matrix4x4 frame = default;
        bool haveFrame = false;
        foreach (Collider c in body.Colliders)
        {
            int version = c.Transform.Version;
            if (version == c.SyncedVersion)
                continue;
            c.SyncedVersion = version;
            if (!haveFrame)
            {
                frame = RigidFrame(body.Transform.Position, body.Transform.Rotation);
                haveFrame = true;
            }
            any |= ShapeFrameChanged(c, frame);
        }
        return any;
    }

    private static bool ShapeFrameChanged(Collider c, in Matrix4x4 worldToFrame)
    {
        if (c.Shape is null)
            return false;
        Matrix4x4 now = c.Transform.LocalToWorldMatrix * worldToFrame;
        Matrix4x4 was = c.ShapeFrame;
        // Rebuilding a body's pose from its transform leaves rounding noise; only real changes count.
        const float Tolerance = 1e-5f;
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (MathF.Abs(now[row, col] - was[row, col]) > Tolerance)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Gives a kinematic body the velocities that bring it to the target pose in one step.</summary>
    private static void Drive(RigidBody body, JRigidBody native, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 from = native.Position.ToNumerics();
        Quaternion current = native.Orientation.ToNumerics();
        Quaternion delta = Quaternion.Normalize(rotation * Quaternion.Inverse(current));
        if (delta.W < 0f)
            delta = -delta;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        Vector3 axis = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf : Vector3.Zero;

        native.Velocity = ((position - from) / dt).ToJitter();
        native.AngularVelocity = (axis * (angle / dt)).ToJitter();
        native.SetActivationState(true);
        body.DrivenLastStep = true;
    }

    /// <summary>After the step: bodies that were or are awake write their pose back, and remember it as their own.</summary>
    private void PullTransforms()
    {
        for (int i = 0; i < _awakeBeforeStep.Count; i++)
            Pull(_awakeBeforeStep[i]);
        _awakeBeforeStep.Clear();
        foreach (JRigidBody native in _world.RigidBodies.Active)
        {
            if (native.Tag is RigidBody body)
                Pull(body);
        }
    }

    private void Pull(RigidBody body)
    {
        if (body.PullStamp == _stepStamp)
            return;
        body.PullStamp = _stepStamp;
        if (body.Native is not { } native || body.World != this || body.Motion == MotionKind.Static || body.DrivenByTransform)
            return;
        if (!IsFinite(native))
        {
            RepairNonFinite(body, native);
            return;
        }
        _writingBack = body;
        body.Transform.SetPositionAndRotation(native.Position.ToNumerics(), native.Orientation.ToNumerics());
        _writingBack = null;
        RecordSynced(body);
    }

    private static bool IsFinite(JRigidBody native)
    {
        var p = native.Position;
        var q = native.Orientation;
        var v = native.Velocity;
        var w = native.AngularVelocity;
        return float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W + v.X + v.Y + v.Z + w.X + w.Y + w.Z);
    }

    /// <summary>
    /// A degenerate contact can leave a body with no finite state; the next step would then fail on its bounds.
    /// Put it back where it last was, at rest, and say so once.
    /// </summary>
    private void RepairNonFinite(RigidBody body, JRigidBody native)
    {
        if (_repairsLogged < 5)
        {
            _repairsLogged++;
            Log.Warning($"PhysicsWorld: body on '{body.SceneObject.Name}' lost a finite state; put back at rest where it was.");
        }
        native.Position = body.Transform.Position.ToJitter();
        native.Orientation = body.Transform.Rotation.ToJitter();
        native.Velocity = default;
        native.AngularVelocity = default;
        RecordSynced(body);
    }

    private static void RecordSynced(RigidBody body)
    {
        body.SyncedVersion = body.Transform.Version;
        foreach (Collider c in body.Colliders)
            c.SyncedVersion = c.Transform.Version;
    }
}
