using System.Diagnostics;
using System.Reflection;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Bench;

/// <summary>
/// Steps the physics world through its own private stages one by one, in the order its step runs them, timing
/// each: structural changes, pushing moved transforms, the solver, pulling poses back, trigger overlaps and hooks.
/// Bound by reflection, so a renamed stage fails loudly here rather than being measured wrongly.
/// </summary>
internal sealed class PhysicsPhases : IPhysicsSystem
{
    private readonly PhysicsWorld _world;
    private readonly Action _structure;
    private readonly Action<float> _damping;
    private readonly Action<float> _push;
    private readonly Action _pull;
    private readonly Action _triggers;

    public PhysicsPhases(PhysicsWorld world)
    {
        _world = world;
        _structure = Bind<Action>("ApplyStructuralChanges");
        _damping = Bind<Action<float>>("RefreshDamping");
        _push = Bind<Action<float>>("PushTransforms");
        _pull = Bind<Action>("PullTransforms");
        _triggers = Bind<Action>("UpdateTriggers");
    }

    public long StructureTicks { get; private set; }
    public long PushTicks { get; private set; }
    public long SolveTicks { get; private set; }
    public long PullTicks { get; private set; }
    public long TriggerTicks { get; private set; }

    /// <summary>Main-thread bytes allocated by the engine's own stages, and by the library's step.</summary>
    public long EngineBytes { get; private set; }
    public long LibraryBytes { get; private set; }

    public void ResetCounters() => StructureTicks = PushTicks = SolveTicks = PullTicks = TriggerTicks = EngineBytes = LibraryBytes = 0;

    public void Step(float dt)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _structure();
        long t1 = Stopwatch.GetTimestamp();
        _damping(dt);
        _push(dt);
        long t2 = Stopwatch.GetTimestamp();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        // The world's own rule for worker threads.
        _world.Native.Step(dt, _world.MultiThreaded && _world.Native.RigidBodies.ActiveCount >= PhysicsWorld.MultiThreadMinAwake);
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        long t3 = Stopwatch.GetTimestamp();
        _pull();
        long t4 = Stopwatch.GetTimestamp();
        _triggers();
        long t5 = Stopwatch.GetTimestamp();
        long b5 = GC.GetAllocatedBytesForCurrentThread();
        EngineBytes += (b2 - b0) + (b5 - b3);
        LibraryBytes += b3 - b2;
        StructureTicks += t1 - t0;
        PushTicks += t2 - t1;
        SolveTicks += t3 - t2;
        PullTicks += t4 - t3;
        TriggerTicks += t5 - t4;
    }

    private T Bind<T>(string name) where T : Delegate
    {
        MethodInfo method = typeof(PhysicsWorld).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)
                            ?? throw new InvalidOperationException($"PhysicsWorld.{name} not found; the physics split needs updating.");
        return method.CreateDelegate<T>(_world);
    }
}
