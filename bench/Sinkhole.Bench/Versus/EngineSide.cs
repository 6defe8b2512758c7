/*
 * Builds and runs the comparison scene on the engine, through its process-wide loop and physics
 * world. The constructor resets that state, puts a timed physics system and the caller's renderer
 * into the loop, and then creates the scene objects. RunFrame sets the pusher's target, lets the
 * loop run one frame and reads the physics time that TimedPhysics has gathered. Because the state
 * is shared by the process, only one instance may be in use at a time: creating or disposing
 * another resets it.
 */
using System.Diagnostics;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.Bench.Versus;

/// <summary>
/// The scene through the engine's public API only: scene objects with box colliders, bodies and mesh renderers,
/// a camera, the frame loop with the engine's physics world and renderer (headless: its CPU batching alone), and
/// the pusher moved by <see cref="RigidBody.MovePosition"/> before each frame as game code would.
/// </summary>
internal sealed class EngineSide : IVersusSide
{
    private readonly RigidBody[] _blocks;
    private readonly RigidBody _pusher;
    private readonly bool _dragged;
    private readonly TimedPhysics _physics;

    public EngineSide(int blocks, bool dragged, IRenderSystem renderer, bool splitPhysics = false)
    {
        _dragged = dragged;
        // Must come before the current loop and world are fetched, so that everything below is
        // attached to the state the reset leaves behind.
        ProcessState.Reset();
        GameLoop loop = GameLoop.Current;
        PhysicsWorld world = PhysicsWorld.Current;
        // With a split, PhysicsPhases stands between the timer and the world and keeps figures for
        // the single stages; without one the timer calls the world itself.
        Phases = splitPhysics ? new PhysicsPhases(world) : null;
        _physics = new TimedPhysics(Phases ?? (IPhysicsSystem)world);
        loop.Physics = _physics;
        loop.Renderer = renderer;

        var camera = new SceneObject("camera");
        camera.Transform.Position = VersusScene.CameraPosition;
        // Looking at the origin from above and behind: 45 degrees down.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        camera.AddComponent<Camera>().FieldOfView = VersusScene.FieldOfView;

        var floorLook = new Material("floor", new Color(0.8f, 0.8f, 0.82f));
        var blockLook = new Material("block", new Color(0.92f, 0.55f, 0.24f));
        var pusherLook = new Material("pusher", new Color(0.2f, 0.2f, 0.24f));

        var floor = new SceneObject("floor");
        // Half a thickness below zero, which puts the floor's top face at height 0, where the bare
        // side has it.
        floor.Transform.Position = new Vector3(0f, -VersusScene.FloorThickness * 0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(VersusScene.FloorSize, VersusScene.FloorThickness, VersusScene.FloorSize);
        // The floor gets a collider but no RigidBody, so it takes no part in the pusher and block
        // handling below.
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<MeshRenderer>().Material = floorLook;

        _blocks = new RigidBody[blocks];
        for (int i = 0; i < blocks; i++)
        {
            var block = new SceneObject("block");
            block.Transform.Position = VersusScene.BlockPosition(i);
            block.Transform.LocalScale = new Vector3(VersusScene.BlockSize);
            block.AddComponent<BoxCollider>();
            RigidBody body = block.AddComponent<RigidBody>();
            body.Mass = VersusScene.BlockMass;
            body.Friction = VersusScene.BlockFriction;
            body.Drag = VersusScene.Drag;
            body.AngularDrag = VersusScene.AngularDrag;
            block.AddComponent<MeshRenderer>().Material = blockLook;
            // Kept so that Awake and MeanHeight can ask the bodies directly, without searching the
            // scene.
            _blocks[i] = body;
        }

        var pusher = new SceneObject("pusher");
        pusher.Transform.Position = VersusScene.PusherStart(dragged);
        pusher.Transform.LocalScale = VersusScene.PusherSize;
        pusher.AddComponent<BoxCollider>();
        _pusher = pusher.AddComponent<RigidBody>();
        // The pusher follows the targets given to it and is not pushed back by the blocks.
        _pusher.Motion = MotionKind.Kinematic;
        _pusher.Friction = VersusScene.BlockFriction;
        pusher.AddComponent<MeshRenderer>().Material = pusherLook;
    }

    /// <summary>With a split: the physics stages one by one, their allocations counted apart.</summary>
    public PhysicsPhases? Phases { get; }

    public FrameTimes RunFrame(int frame)
    {
        // TimedPhysics only ever adds to this counter, so without the reset each frame would also
        // report the physics time of those before it.
        _physics.Ticks = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        // Done after the clock has started, so handing over the target is part of the frame time;
        // it is not part of the physics time, which covers the physics step alone.
        if (_dragged)
            _pusher.MovePosition(VersusScene.PusherTarget(frame));
        GameLoop.Current.RunFrame(VersusScene.Step);
        long end = Stopwatch.GetTimestamp();
        return new FrameTimes(_physics.Ticks, end - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>
    /// Counts only the blocks, as the bare side does, so that the two figures can be set side by
    /// side.
    /// </summary>
    public int Awake()
    {
        int awake = 0;
        foreach (RigidBody b in _blocks)
        {
            if (!b.IsSleeping)
                awake++;
        }
        return awake;
    }

    public float MeanHeight()
    {
        double sum = 0;
        foreach (RigidBody b in _blocks)
            sum += b.Position.Y;
        // The divisor is at least 1, so an empty scene gives 0 and not NaN.
        return (float)(sum / Math.Max(1, _blocks.Length));
    }

    /// <summary>
    /// The renderer is not disposed here: it came from the caller, who passes the same one to the
    /// next case.
    /// </summary>
    public void Dispose() => ProcessState.Reset();

    /// <summary>The engine's physics in the loop's physics slot, timed at its edges.</summary>
    private sealed class TimedPhysics(IPhysicsSystem world) : IPhysicsSystem
    {
        public long Ticks;

        public void Step(float dt)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(dt);
            // Added and not assigned: if the loop steps the physics more than once in a frame, the
            // frame's figure is the sum of those steps.
            Ticks += Stopwatch.GetTimestamp() - start;
        }
    }
}
