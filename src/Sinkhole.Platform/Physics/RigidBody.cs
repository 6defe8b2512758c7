using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// A rigid body on a scene object; the colliders on the object and its descendants (up to a nested body)
/// make up its shape. The body joins the simulation at the first physics step after its object becomes
/// active and leaves it when the object is deactivated or destroyed. It follows the transform when game code
/// moves it (a teleport; kinematic bodies are driven there by velocity so they push what they meet), and
/// writes its pose back after every physics step. Before it joins, the properties read back what was set.
/// Main thread only.
/// </summary>
public sealed class RigidBody : Component, ITransformWatcher
{
    /// <summary>Per-second drag that matches the physics library's own damping at 60 steps a second.</summary>
    public const float DefaultDrag = 0.12f;

    public const float DefaultAngularDrag = 0.3f;

    private MotionKind _motion = MotionKind.Dynamic;
    private float _mass = 1f;
    private FreezeFlags _freeze;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _drag = DefaultDrag;
    private float _angularDrag = DefaultAngularDrag;
    private float _friction = 0.6f;
    private float _restitution;

    // Engine state; cleared on template copies.
    internal PhysicsWorld? World;
    internal JRigidBody? Native;
    internal List<Collider> Colliders = [];
    internal bool Queued;
    internal bool ShapesDirty;
    internal int Index = -1;
    internal int SyncedVersion;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;
    internal bool DrivenLastStep;
    internal bool DrivenByTransform;
    internal bool MovedQueued;
    internal bool InKinematicList;
    internal int PullStamp;

    public MotionKind Motion
    {
        get => _motion;
        set
        {
            if (_motion == value)
                return;
            _motion = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Mass in kilograms; the inertia follows the shape. Must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"RigidBody on '{Name}': mass {value} must be positive; kept {_mass}.");
                return;
            }
            _mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about. Clearing flags wakes the body.</summary>
    public FreezeFlags Freeze
    {
        get => _freeze;
        set
        {
            if (_freeze == value)
                return;
            _freeze = value & FreezeFlags.All;
            World?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value)
                return;
            _useGravity = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>World velocity in units per second. Reading gives the simulated value; writing wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Native is { } n ? n.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            World?.ApplyVelocity(this, value, angular: false);
        }
    }

    /// <summary>World angular velocity in radians per second. Reading gives the simulated value; writing wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            World?.ApplyVelocity(this, value, angular: true);
        }
    }

    /// <summary>Linear drag per second (0: none). Velocity shrinks by 1 / (1 + drag · dt) every step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = NonNegative(value, _drag, nameof(Drag));
            World?.ApplySettings(this);
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value, _angularDrag, nameof(AngularDrag));
            World?.ApplySettings(this);
        }
    }

    /// <summary>Sliding friction, 0 and up. A contact uses the larger value of its two bodies; static colliders use 0.2.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = NonNegative(value, _friction, nameof(Friction));
            World?.ApplySettings(this);
        }
    }

    /// <summary>Bounciness from 0 (none) to 1; a contact uses the larger value of its two bodies.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                Log.Warning($"RigidBody on '{Name}': restitution {value} must lie in 0..1; kept {_restitution}.");
                return;
            }
            _restitution = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>True while the simulation has put the body to sleep (it costs nothing and does not move).</summary>
    public bool IsSleeping => Native is { } n && !n.IsActive;

    /// <summary>World position of the body (its object's origin); a transform moved by game code since the last step wins.</summary>
    public Vector3 Position
    {
        get => Native is { } n && Transform.Version == SyncedVersion ? n.Position.ToNumerics() : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation of the body.</summary>
    public Quaternion Rotation
    {
        get => Native is { } n && Transform.Version == SyncedVersion ? n.Orientation.ToNumerics() : Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>Wakes the body within the next two physics steps.</summary>
    public void WakeUp() => Native?.SetActivationState(true);

    /// <summary>Puts the body (and what it rests against) to sleep within the next two physics steps.</summary>
    public void Sleep() => Native?.SetActivationState(false);

    /// <summary>
    /// Kinematic bodies: moves to <paramref name="position"/> during the next physics step, pushing dynamic bodies
    /// on the way. Other bodies are teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_motion != MotionKind.Kinematic || Native is null)
        {
            Position = position;
            return;
        }
        if (!HasMoveTarget)
            MoveTargetRotation = Rotation;
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    /// <summary>Kinematic bodies: turns to <paramref name="rotation"/> during the next physics step. Other bodies are teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_motion != MotionKind.Kinematic || Native is null)
        {
            Rotation = rotation;
            return;
        }
        if (!HasMoveTarget)
            MoveTargetPosition = Position;
        HasMoveTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>The simulated body, for engine code that needs the library directly (null until the body joins).</summary>
    internal JRigidBody? NativeBody => Native;

    /// <summary>The component behind a simulated body, or null for static colliders and foreign bodies.</summary>
    internal static RigidBody? FromNative(JRigidBody body) => body.Tag as RigidBody;

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal bool IsLive => IsActiveHere && IsAlive;

    private string Name => IsAlive ? SceneObject.Name : "?";

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        World?.Teleport(this);
    }

    private float NonNegative(float value, float current, string what)
    {
        if (value >= 0f && float.IsFinite(value))
            return value;
        Log.Warning($"RigidBody on '{Name}': {what} {value} must be zero or more; kept {current}.");
        return current;
    }

    private protected override void OnActivated() => PhysicsWorld.Current.QueueBody(this);

    private protected override void OnDeactivated() => World?.QueueBody(this);

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        World = null;
        Native = null;
        Colliders = [];
        Queued = false;
        ShapesDirty = false;
        Index = -1;
        SyncedVersion = 0;
        HasMoveTarget = false;
        DrivenLastStep = false;
        DrivenByTransform = false;
        MovedQueued = false;
        InKinematicList = false;
        PullStamp = 0;
    }

    void ITransformWatcher.TransformChanged() => World?.BodyMoved(this);
}
