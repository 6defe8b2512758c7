using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using JWorld = Jitter2.World;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// The rigid-body simulation, stepped by the frame loop once per fixed step. One <see cref="Step"/>, in order:
/// <list type="number">
/// <item>structural changes since the last step: bodies and colliders that were activated, deactivated,
/// destroyed, resized or re-flagged join, leave or are rebuilt (removals of many bodies are spread over steps);</item>
/// <item>transforms moved by game code since the last write-back are pushed into the simulation: dynamic and
/// static bodies and static colliders are teleported, kinematic bodies get the velocity that takes them there;</item>
/// <item>the simulation advances;</item>
/// <item>moving bodies write their world pose back into their transforms;</item>
/// <item>trigger hooks are raised (enter, stay, exit; see below).</item>
/// </list>
/// Collision layers: a pair of colliders collides only if <see cref="GetIgnoreLayerCollision"/> is false for their
/// objects' current layers; layer changes take effect at the next step, also for bodies at rest.
/// Triggers: after every step each trigger collider finds the non-trigger colliders overlapping it (layer matrix
/// applied, two static sides skipped, sleeping bodies included). A new overlap raises enter, a continuing one stay,
/// one that ended exit: on the trigger's object (and its body's object) with the other collider, and on the other
/// collider's object (and its body's object) with the trigger. A collider that leaves the world while inside a
/// trigger (deactivated, disabled, destroyed, or the trigger itself leaving) is dropped without exit.
/// Triggers do not detect other triggers.
/// The stepping is deterministic: the same scene and inputs give bit-identical poses, also across launches and
/// with <see cref="MultiThreaded"/> on, as long as the contacts stay under <see cref="MaxContacts"/>. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private static PhysicsWorld? _current;

    private readonly JWorld _world;
    private readonly LayerMatrix _layers = new();
    private int _repairsLogged;

    /// <summary>Below this many awake bodies a step runs on the calling thread alone.</summary>
    public const int MultiThreadMinAwake = 64;
    private bool _disposed;

    static PhysicsWorld() => ProcessState.EngineReset += ReplaceCurrent;

    private PhysicsWorld()
    {
        _world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
        };
        _filter = new LayerFilter(_layers, _world);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
    }

    private readonly LayerFilter _filter;
    private bool _fullLogged;

    /// <summary>
    /// Contacts the world holds at most (default <see cref="DefaultMaxContacts"/>): past it, bodies that were not
    /// touching pass through each other until contacts end. Each costs about a kilobyte; a heap of bodies all
    /// inside each other would otherwise hold one for every pair.
    /// </summary>
    public int MaxContacts { get; set; } = DefaultMaxContacts;

    /// <summary>Far above a full stage of 2,000 blocks in towers (a few thousand).</summary>
    public const int DefaultMaxContacts = 40_000;

    /// <summary>Contacts held now, awake and asleep.</summary>
    public int ContactCount => _world.RawData.Contacts.Length;

    /// <summary>The world of the running engine, made on first use; a process reset replaces it with a fresh one.
    /// Reading it changes nothing else: the host puts it on the frame loop (<see cref="Hosting.GameHost.InstallPhysics"/>),
    /// as it does input and drawing.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (_current is null || _current._disposed)
                _current = new PhysicsWorld();
            return _current;
        }
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Solver iterations per substep (default 6).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.Item1;
        set
        {
            if (value < 1)
            {
                Log.Warning($"PhysicsWorld: solver iterations {value} must be at least 1; kept {SolverIterations}.");
                return;
            }
            _world.SolverIterations = (value, _world.SolverIterations.Item2);
        }
    }

    /// <summary>Substeps per step (default 1); more make stacks stiffer at a cost.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set
        {
            if (value < 1)
            {
                Log.Warning($"PhysicsWorld: substeps {value} must be at least 1; kept {Substeps}.");
                return;
            }
            _world.SubstepCount = value;
        }
    }

    /// <summary>Spreads the solver over worker threads. Results stay bit-identical to single-threaded stepping.</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Whether resting bodies may fall asleep (default true).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Bodies taken out of the simulation per step at most; the rest wait, inert, for later steps.</summary>
    public int MaxRemovalsPerStep { get; set; } = 128;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!LayerMatrix.IsValid(a) || !LayerMatrix.IsValid(b))
        {
            Log.Error($"PhysicsWorld: layers {a} and {b} must lie in 0..31; the collision matrix is unchanged.");
            return;
        }
        _layers.SetIgnore(a, b, ignore);
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if (!LayerMatrix.IsValid(a) || !LayerMatrix.IsValid(b))
        {
            Log.Error($"PhysicsWorld: layers {a} and {b} must lie in 0..31.");
            return false;
        }
        return !_layers.Collides(a, b);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (at most 1/60 is best) and raises the trigger hooks.</summary>
    public void Step(float dt)
    {
        if (_disposed)
            return;
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            Log.Warning($"PhysicsWorld: step of {dt} s skipped; steps must be positive.");
            return;
        }
        try
        {
            ApplyStructuralChanges();
            RefreshDamping(dt);
            PushTransforms(dt);
            LimitContacts();
            // Worker threads only pay off once enough bodies are awake; a resting heap steps faster on one thread.
            // Deterministic solving gives the same result either way.
            _world.Step(dt, MultiThreaded && _world.RigidBodies.ActiveCount >= MultiThreadMinAwake);
            PullTransforms();
            UpdateTriggers();
        }
        catch (Exception e) when (FromPhysicsLibrary(e))
        {
            // Shapes the library cannot take (inertia not invertible, a bounding box too large) must not end the
            // process: the step is abandoned and the game decides what to take out of the world.
            if (_failuresLogged < 5)
            {
                _failuresLogged++;
                Log.Error($"PhysicsWorld: the physics library failed in a step ({e.GetType().Name}: {LogText.Reason(e)}); the step is skipped.");
            }
            LibraryFailed?.Invoke(e);
        }
    }

    private void LimitContacts()
    {
        int held = ContactCount;
        _filter.Allow(MaxContacts - held);
        if (held >= MaxContacts && !_fullLogged)
        {
            _fullLogged = true;
            Log.Warning($"PhysicsWorld: {held} contacts, the most the world holds; bodies not yet touching pass through each other until some part.");
        }
    }

    /// <summary>
    /// Raised (main thread, inside <see cref="Step"/>) when the physics library threw during a step; the step was
    /// abandoned and logged. Whoever built what is in the world takes the offending objects out; until then every
    /// step may fail again.
    /// </summary>
    public event Action<Exception>? LibraryFailed;

    private int _failuresLogged;

    private static bool FromPhysicsLibrary(Exception e)
    {
        Assembly library = typeof(JWorld).Assembly;
        foreach (StackFrame frame in new StackTrace(e).GetFrames())
        {
            if (frame.GetMethod()?.DeclaringType?.Assembly == library)
                return true;
        }
        return false;
    }

    /// <summary>Releases the simulation's memory; later calls do nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
    }

    internal JWorld Native => _world;

    internal bool IsDisposed => _disposed;

    private static void ReplaceCurrent()
    {
        _current?.Dispose();
        _current = new PhysicsWorld();
    }
}
