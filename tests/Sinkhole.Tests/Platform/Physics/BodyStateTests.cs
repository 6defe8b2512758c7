/*
 * Checks that state written to a RigidBody, such as freeze flags, velocity, drag, motion kind and
 * sleep, shows in how the body then moves. Each test calls Fresh for a new world, builds its
 * blocks, steps at 60 Hz with Run or RunUntil, and compares poses with loose limits. Thirty steps
 * of free fall cover about 1.2 units, which is the margin behind several of the height limits.
 */
using System.Numerics;
using Sinkhole.Platform.Physics;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class BodyStateTests
{
    [Fact]
    public void FrozenBlock_NeitherFallsNorTurns_UntilReleased()
    {
        Fresh();
        RigidBody block = Block(new Vector3(0f, 1f, 0f));
        block.Freeze = FreezeFlags.All;
        block.AngularVelocity = new Vector3(0f, 0f, 5f);
        Run(30);

        Assert.Equal(1f, block.Position.Y, 4);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.99999
        // allows about half a degree of turn.
        Assert.True(Quaternion.Dot(block.Rotation, Quaternion.Identity) > 0.99999f);

        block.Freeze = FreezeFlags.None;
        // The spin is written again so that the released half does not depend on whether the
        // frozen body kept the first one.
        block.AngularVelocity = new Vector3(0f, 0f, 5f);
        Run(30);

        Assert.True(block.Position.Y < 0.7f, $"y = {block.Position.Y}");
        Assert.True(Quaternion.Dot(block.Rotation, Quaternion.Identity) < 0.99f);
    }

    [Theory]
    [InlineData(FreezeFlags.PositionY, true, false)]
    [InlineData(FreezeFlags.PositionX, false, true)]
    [InlineData(FreezeFlags.Rotation, true, true)]
    public void FrozenAxis_StopsOnlyThatAxis(FreezeFlags freeze, bool slidesAlongX, bool falls)
    {
        Fresh();
        RigidBody block = Block(new Vector3(0f, 1f, 0f));
        block.Freeze = freeze;
        // At 2 units per second a free block slides nearly 1 unit in 30 steps, twice the 0.5 limit
        // below.
        block.Velocity = new Vector3(2f, 0f, 0f);

        Run(30);

        Assert.Equal(slidesAlongX, block.Position.X > 0.5f);
        Assert.Equal(falls, block.Position.Y < 0.5f);
    }

    [Fact]
    public void VelocityWrite_IsReadBack_BeforeAndAfterTheBodyJoins()
    {
        Fresh();
        RigidBody block = Block(new Vector3(0f, 1f, 0f));
        block.UseGravity = false;
        block.Drag = 0f;
        block.Velocity = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), block.Velocity);

        // With gravity off and zero drag, 60 steps at 1 unit per second must give exactly 1 unit
        // of travel.
        Run(60);

        Assert.Equal(1f, block.Velocity.X, 4);
        Assert.Equal(1f, block.Position.X, 3);
        // No step runs between this write and the read, so the getter has to return the new value
        // at once.
        block.Velocity = new Vector3(0f, 0f, -3f);
        Assert.Equal(new Vector3(0f, 0f, -3f), block.Velocity);
    }

    [Fact]
    public void VelocityWrite_WakesASleepingBlock()
    {
        Fresh();
        Floor();
        // Half of the 0.2 cube is 0.1, so the block starts in contact with the floor and can fall
        // asleep soon.
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        RunUntil(() => block.IsSleeping, 600);
        Assert.True(block.IsSleeping);

        block.Velocity = new Vector3(0f, 3f, 0f);
        // Three steps at 3 units per second lift the block by about 0.15, less a little for
        // gravity, so it ends near 0.23.
        Run(3);

        Assert.False(block.IsSleeping);
        Assert.True(block.Position.Y > 0.15f, $"y = {block.Position.Y}");
    }

    [Fact]
    public void WakeUpAndSleep_TakeEffectWithinTwoSteps()
    {
        Fresh();
        Floor();
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        Run(2);
        Assert.False(block.IsSleeping);

        block.Sleep();
        Run(2);
        Assert.True(block.IsSleeping);
        // The longer run shows that sleep lasts and is not undone by the next few steps.
        Run(30);
        Assert.True(block.IsSleeping);

        block.WakeUp();
        Run(2);
        Assert.False(block.IsSleeping);
    }

    [Fact]
    public void Drag_SlowsAGlidingBlock()
    {
        Fresh();
        RigidBody plain = Block(new Vector3(0f, 1f, 0f), name: "Plain");
        RigidBody dragged = Block(new Vector3(0f, 1f, 2f), name: "Dragged");
        foreach (RigidBody b in new[] { plain, dragged })
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(1f, 0f, 0f);
        }
        // Only this block gets a drag of its own; the other keeps the default, which must cost it
        // less than a fifth of its speed.
        dragged.Drag = 2f;

        Run(60);

        // 60 steps of 1 / (1 + 2/60) leave about 0.14.
        Assert.InRange(dragged.Velocity.X, 0.12f, 0.16f);
        Assert.True(plain.Velocity.X > 0.8f);
    }

    [Fact]
    public void MotionKind_CanChangeAtRuntime()
    {
        Fresh();
        RigidBody shelf = Block(new Vector3(0f, 1f, 0f), size: 1f, name: "Shelf");
        shelf.Motion = MotionKind.Static;
        // The shelf's top is at 1 + 0.5 and the block's half size is 0.1, hence a start at 1.6.
        RigidBody block = Block(new Vector3(0f, 1.6f, 0f));
        Run(60);
        Assert.Equal(1f, shelf.Position.Y, 4);
        Assert.InRange(block.Position.Y, 1.585f, 1.601f);

        shelf.Motion = MotionKind.Dynamic;
        Run(30);

        Assert.True(shelf.Position.Y < 0f, $"shelf y = {shelf.Position.Y}");
        Assert.True(block.Position.Y < 0.6f, $"block y = {block.Position.Y}");
    }

    [Fact]
    public void BadValues_AreLogged_AndKeepThePreviousValue()
    {
        Fresh();
        RigidBody block = Block(Vector3.Zero);
        // Opened after the block is built, so the four warnings come from the four setters alone.
        using var log = new LogCapture();

        block.Mass = -1f;
        block.Drag = float.NaN;
        block.Friction = -0.5f;
        block.Restitution = 2f;

        Assert.Equal(4, log.Warnings);
        Assert.Equal(1f, block.Mass);
        Assert.Equal(RigidBody.DefaultDrag, block.Drag);
        Assert.Equal(0.6f, block.Friction);
        Assert.Equal(0f, block.Restitution);
    }
}
