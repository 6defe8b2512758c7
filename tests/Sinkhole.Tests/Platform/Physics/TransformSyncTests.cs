/*
 * Checks that a body's pose and its scene object's transform stay in step in both directions. The
 * simulation writes falling and moved bodies back to their transforms, while transform changes by
 * game code must reach the body, its children's shapes and whatever rests on it. Tests change one
 * side, run some frames with Run, and read the other side. Several first let a block fall asleep,
 * because a sleeping body has to be told of the change.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class TransformSyncTests
{
    [Fact]
    public void FallingBody_WritesItsPoseIntoTheTransform_EveryStep()
    {
        Fresh();
        RigidBody block = Block(new Vector3(0f, 5f, 0f));
        block.Drag = 0f;
        // The first step brings the body into motion; the start values are read after it, so the
        // formula covers exactly the 30 steps that follow.
        Run(1);
        float y0 = block.Position.Y;
        float v0 = block.Velocity.Y;

        for (int i = 0; i < 30; i++)
        {
            Run(1);
            Assert.Equal(block.Position, block.Transform.Position);
        }

        // Free fall, within what stepping gravity in 1/60 s slices makes of it.
        float t = 30 * Step;
        Assert.Equal(v0 - 9.81f * t, block.Velocity.Y, 0.001);
        // When each step updates velocity before position, the fall is longer than the formula by
        // 9.81 x 30 / (2 x 3600), about 0.041, which the 0.05 allows for.
        Assert.Equal(y0 + v0 * t - 0.5f * 9.81f * t * t, block.Transform.Position.Y, 0.05);
    }

    [Fact]
    public void GameMovedTransform_TeleportsTheBody()
    {
        Fresh();
        Floor();
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        Run(30);

        // The body has been simulated for 30 steps, so the new position must replace the simulated
        // one and not be overwritten by it.
        block.Transform.Position = new Vector3(2f, 0.1f, 1f);
        Run(1);

        Assert.Equal(2f, block.Position.X, 2);
        Assert.Equal(1f, block.Position.Z, 2);
    }

    /// <summary>A step visits only what moved: a sleeping body must still hear of a move of its own transform or of a plain parent's.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SleepingBody_MovedOffTheFloorByGameCode_Falls(bool moveParent)
    {
        Fresh();
        Floor();
        var holder = new SceneObject("Holder");
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        block.Transform.SetParent(holder.Transform);
        // RunUntil returns its limit when the condition was never seen to hold, so a smaller
        // number proves that the block slept.
        Assert.True(RunUntil(() => block.IsSleeping, 600) < 600);

        // Past the floor's edge at x = 5.
        if (moveParent)
            holder.Transform.Position = new Vector3(7f, 0f, 1f);
        else
            block.Transform.Position = new Vector3(7f, 0.1f, 1f);
        Run(30);

        Assert.Equal(7f, block.Transform.Position.X, 2);
        Assert.True(block.Transform.Position.Y < -0.5f, $"the block stayed at height {block.Transform.Position.Y}");
    }

    [Fact]
    public void BodyPositionSetter_MovesTransformAndBodyAtOnce()
    {
        Fresh();
        RigidBody block = Block(new Vector3(0f, 1f, 0f));
        Run(1);

        // No frame runs after this, so both reads below depend on the setter alone.
        block.Position = new Vector3(3f, 1f, 0f);

        Assert.Equal(new Vector3(3f, 1f, 0f), block.Position);
        Assert.Equal(new Vector3(3f, 1f, 0f), block.Transform.Position);
    }

    [Fact]
    public void MovedStaticFloor_IsFollowed_ByWhatRestsOnIt()
    {
        Fresh();
        SceneObject floor = Floor();
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        RunUntil(() => block.IsSleeping, 600);

        // The floor's top is now at -1, so the block should come to rest near -0.9. It slept on
        // the floor and must be woken to follow it.
        floor.Transform.Position += new Vector3(0f, -1f, 0f);
        Run(60);

        Assert.InRange(block.Position.Y, -0.915f, -0.899f);
    }

    [Fact]
    public void KinematicPusher_MovedByItsTransform_PushesABlock_AndStopsWhenLeftAlone()
    {
        Fresh();
        Floor();
        var pusher = new SceneObject("Pusher");
        // The box is 0.2 wide and 0.4 high, so it stands on the floor with its front face at x =
        // -0.9.
        pusher.Transform.Position = new Vector3(-1f, 0.2f, 0f);
        pusher.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.4f, 1f));
        RigidBody kinematic = pusher.AddComponent<RigidBody>(b => b.Motion = MotionKind.Kinematic);
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        Run(10);

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.02 bring the front face to 0.3. It meets the block's near side at
            // -0.1 after about 40 of them and pushes the block ahead of it.
            pusher.Transform.Position += new Vector3(0.02f, 0f, 0f);
            Run(1);
        }
        Vector3 stoppedAt = pusher.Transform.Position;
        // Nothing moves the pusher now; a speed left over from the last move would show up as
        // drift.
        Run(30);

        Assert.True(block.Position.X > 0.1f, $"block x = {block.Position.X}");
        Assert.Equal(stoppedAt, pusher.Transform.Position);
        Assert.Equal(stoppedAt.X, kinematic.Position.X, 3);
        Assert.True(kinematic.Velocity.Length() < 1e-6f);
    }

    [Fact]
    public void KinematicMovePosition_GetsThereInOneStep_AndWritesBack()
    {
        Fresh();
        var platform = new SceneObject("Platform");
        platform.AddComponent<BoxCollider>();
        RigidBody kinematic = platform.AddComponent<RigidBody>(b => b.Motion = MotionKind.Kinematic);
        Run(1);

        kinematic.MovePosition(new Vector3(0.5f, 0f, 0f));
        Run(1);

        Assert.Equal(0.5f, platform.Transform.Position.X, 4);
        // Reaching the target in one step takes a speed of 30 units per second. If that speed were
        // kept, five more steps would add 2.5 units.
        Run(5);
        Assert.Equal(0.5f, platform.Transform.Position.X, 4);
    }

    [Fact]
    public void ChildColliderMovedRelativeToItsBody_ReshapesTheBody()
    {
        Fresh();
        Floor();
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0f, 0.1f, 0f);
        var foot = new SceneObject("Foot", body.Transform);
        foot.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        // The foot will sit off the origin later, and with free rotation the body could swing
        // around it.
        RigidBody rb = body.AddComponent<RigidBody>(b => b.Freeze = FreezeFlags.Rotation);
        Run(60);

        // Raising the foot inside the body lowers the body's origin below the floor line.
        foot.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        // The foot still rests at 0.1 above the floor and is 0.3 above the origin, so the origin
        // settles near -0.2.
        Run(90);

        Assert.InRange(rb.Position.Y, -0.215f, -0.198f);
    }
}
