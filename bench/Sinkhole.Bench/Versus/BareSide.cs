/*
 * Builds and steps the comparison scene directly on Jitter2. The constructor creates the floor,
 * the blocks and the pusher from the values in VersusScene. RunFrame then drives the pusher if the
 * case is a drag, steps the world, rebuilds the matrices and draws them if it was given a
 * BareDraw. The world belongs to this object, while the BareDraw belongs to the caller, who can
 * use it again for the next case.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;

namespace Sinkhole.Bench.Versus;

/// <summary>
/// The scene on Jitter2 and Raylib-cs alone, written the plain way a small program would: bodies made with the
/// library's own box shapes, the pusher driven by velocity, every box's matrix rebuilt each frame, and in a window
/// one instanced draw of the boxes with a simple lit shader (plus one each for the floor and the pusher).
/// </summary>
internal sealed class BareSide : IVersusSide
{
    private readonly World _world;
    private readonly RigidBody[] _blocks;
    private readonly RigidBody _floor;
    private readonly RigidBody _pusher;
    private readonly bool _dragged;
    private readonly BareDraw? _draw;
    private readonly Matrix4x4[] _blockMatrices;
    private readonly Matrix4x4[] _floorMatrix = new Matrix4x4[1];
    private readonly Matrix4x4[] _pusherMatrix = new Matrix4x4[1];

    public BareSide(int blocks, bool dragged, BareDraw? draw)
    {
        _dragged = dragged;
        _draw = draw;
        _world = new World { SolveMode = SolveMode.Deterministic };

        _floor = _world.CreateRigidBody();
        // The centre sits half a thickness below zero, so the floor's top face is at height 0.
        _floor.Position = new JVector(0f, -VersusScene.FloorThickness * 0.5f, 0f);
        _floor.MotionType = MotionType.Static;
        _floor.AddShape(new BoxShape(VersusScene.FloorSize, VersusScene.FloorThickness, VersusScene.FloorSize));

        float linear = VersusScene.DampingFactor(VersusScene.Drag);
        float angular = VersusScene.DampingFactor(VersusScene.AngularDrag);
        _blocks = new RigidBody[blocks];
        _blockMatrices = new Matrix4x4[blocks];
        for (int i = 0; i < blocks; i++)
        {
            RigidBody body = _world.CreateRigidBody();
            Vector3 p = VersusScene.BlockPosition(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.AddShape(new BoxShape(VersusScene.BlockSize));
            // Comes after AddShape, which by default works out the mass from the shape and would
            // overwrite this value.
            body.SetMassInertia(VersusScene.BlockMass);
            body.Friction = VersusScene.BlockFriction;
            body.Restitution = 0f;
            body.Damping = (linear, angular);
            _blocks[i] = body;
        }

        _pusher = _world.CreateRigidBody();
        Vector3 start = VersusScene.PusherStart(dragged);
        _pusher.Position = new JVector(start.X, start.Y, start.Z);
        Vector3 size = VersusScene.PusherSize;
        _pusher.AddShape(new BoxShape(size.X, size.Y, size.Z));
        _pusher.MotionType = MotionType.Kinematic;
        _pusher.Friction = VersusScene.BlockFriction;
        _pusher.Damping = (linear, angular);
        // System.Numerics keeps the translation in the fourth row and raylib's layout wants it in
        // the fourth column, hence the transpose. The floor never moves, so its matrix is built
        // only once.
        _floorMatrix[0] = Matrix4x4.Transpose(Matrix4x4.CreateScale(VersusScene.FloorSize, VersusScene.FloorThickness, VersusScene.FloorSize)
                                              * Matrix4x4.CreateTranslation(0f, -VersusScene.FloorThickness * 0.5f, 0f));
    }

    public FrameTimes RunFrame(int frame)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        if (_dragged)
        {
            Vector3 target = VersusScene.PusherTarget(frame);
            JVector p = _pusher.Position;
            // The velocity that covers the remaining gap in exactly one step: a gap of 0.05 at a
            // step of 1/60 s gives 3 units per second. The gap is measured from where the body
            // really is, so errors do not add up over the frames.
            _pusher.Velocity = new JVector((target.X - p.X) / VersusScene.Step, (target.Y - p.Y) / VersusScene.Step, (target.Z - p.Z) / VersusScene.Step);
            // Makes sure the pusher is awake, so that the step moves it.
            _pusher.SetActivationState(true);
        }
        // The step uses several threads only once enough bodies are active, judged by the count
        // from before the step.
        _world.Step(VersusScene.Step, _world.RigidBodies.ActiveCount >= VersusScene.MultiThreadMinAwake);
        long physicsEnd = Stopwatch.GetTimestamp();

        // Each block's matrix is rebuilt, sleeping or not, and also without a window. This work
        // counts towards the frame time but not the physics time.
        for (int i = 0; i < _blocks.Length; i++)
            _blockMatrices[i] = Matrix4x4.Transpose(Pose(_blocks[i], VersusScene.BlockSize * Vector3.One));
        _pusherMatrix[0] = Matrix4x4.Transpose(Pose(_pusher, VersusScene.PusherSize));
        _draw?.Draw(_blockMatrices, _floorMatrix, _pusherMatrix);
        long end = Stopwatch.GetTimestamp();
        // Both times run from the same start, so the frame time includes the physics time.
        return new FrameTimes(physicsEnd - start, end - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>
    /// Looks at the blocks alone; the floor and the pusher are not counted.
    /// </summary>
    public int Awake()
    {
        int awake = 0;
        foreach (RigidBody b in _blocks)
        {
            if (b.IsActive)
                awake++;
        }
        return awake;
    }

    public float MeanHeight()
    {
        double sum = 0;
        foreach (RigidBody b in _blocks)
            sum += b.Position.Y;
        // With no blocks the divisor is 1 and the result 0, not NaN.
        return (float)(sum / Math.Max(1, _blocks.Length));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With row vectors the leftmost matrix applies first: the unit cube is scaled, then turned,
    /// then moved. In another order the offset would be scaled or turned as well.
    /// </summary>
    private static Matrix4x4 Pose(RigidBody body, Vector3 scale)
    {
        JVector p = body.Position;
        JQuaternion q = body.Orientation;
        return Matrix4x4.CreateScale(scale)
               * Matrix4x4.CreateFromQuaternion(new Quaternion(q.X, q.Y, q.Z, q.W))
               * Matrix4x4.CreateTranslation(p.X, p.Y, p.Z);
    }
}
