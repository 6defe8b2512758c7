/*
 * Checks how the physics world and the bodies in it come and go: a world is created on demand,
 * joined to the game loop by the host and replaced by a process reset, while bodies enter and
 * leave it through activation, destruction and late components. After the two tests of the world
 * itself, each test starts from Fresh, lays a Floor and steps frames with Run before it reads
 * positions. A cube scaled to 0.2 rests with its centre near 0.1, so the recurring range 0.085 to
 * 0.101 means lying on the floor, with a little sinking allowed.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Physics;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class WorldLifecycleTests
{
    [Fact]
    public void Current_IsOnTheLoopOnlyOnceInstalled_AndReplacedOnReset()
    {
        ProcessState.Reset();
        PhysicsWorld first = PhysicsWorld.Current;
        Assert.Null(GameLoop.Current.Physics); // reading it installs nothing
        Assert.Same(first, GameHost.InstallPhysics());
        Assert.Same(first, GameLoop.Current.Physics);
        // This marks the first world, so finding -9.81 after the reset shows that no setting was
        // carried over.
        first.Gravity = new Vector3(0f, -1f, 0f);

        ProcessState.Reset();
        PhysicsWorld second = PhysicsWorld.Current;

        Assert.NotSame(first, second);
        Assert.Null(GameLoop.Current.Physics);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), second.Gravity);
    }

    [Fact]
    public void The_headless_host_installs_the_physics_and_again_after_a_reset()
    {
        ProcessState.Reset();
        var seen = new List<IPhysicsSystem?>();
        GameHost.RunHeadless(new HostOptions
        {
            MaxFrames = 3,
            ShouldStop = () =>
            {
                seen.Add(GameLoop.Current.Physics);
                // The reset happens inside the run, so seen[0] is the old world and the host has
                // to install the new one by itself before the second call.
                if (seen.Count == 1)
                    ProcessState.Reset(); // a new loop and a new world
                return false;
            },
        });
        Assert.Equal(3, seen.Count);
        Assert.NotNull(seen[0]);
        Assert.NotSame(seen[0], seen[1]);
        Assert.Same(PhysicsWorld.Current, seen[1]);
        Assert.Same(seen[1], seen[2]);
    }

    [Fact]
    public void DeactivatedBody_LeavesTheWorld_AndRejoinsWhereItsTransformIs()
    {
        Fresh();
        Floor();
        RigidBody block = Block(new Vector3(0f, 2f, 0f));
        Run(10);

        block.SceneObject.SetActive(false);
        // One frame passes before the position is read, then 30 more must leave it exactly equal;
        // a block still simulated would go on falling.
        Run(1);
        Vector3 parked = block.Transform.Position;
        Run(30);
        Assert.Equal(parked, block.Transform.Position);

        // Moved while inactive, so on return the body must take its place from the transform and
        // not from where it was parked.
        block.Transform.Position = new Vector3(1f, 0.5f, 0f);
        block.SceneObject.SetActive(true);
        Run(90);

        Assert.Equal(1f, block.Position.X, 3);
        Assert.InRange(block.Position.Y, 0.085f, 0.101f);
    }

    [Fact]
    public void DestroyedBlock_NoLongerHoldsUpTheOneOnTop()
    {
        Fresh();
        Floor();
        RigidBody bottom = Block(new Vector3(0f, 0.1f, 0f), name: "Bottom");
        RigidBody top = Block(new Vector3(0f, 0.3f, 0f), name: "Top");
        // The top block must be asleep first: a sleeping body is not moved until something wakes
        // it, so its fall below shows that removing the support does so.
        RunUntil(() => top.IsSleeping, 600);
        Assert.InRange(top.Position.Y, 0.27f, 0.3f);

        Objects.Destroy(bottom.SceneObject);
        Run(60);

        Assert.InRange(top.Position.Y, 0.085f, 0.101f);
    }

    [Fact]
    public void ManyRemovalsAtOnce_AreSpreadOverSteps_AndStayInert()
    {
        PhysicsWorld world = Fresh();
        // At 4 per step, 20 bodies take five steps: one within Run(2), the other four within
        // Run(10).
        world.MaxRemovalsPerStep = 4;
        Floor();
        var blocks = new List<RigidBody>();
        for (int i = 0; i < 20; i++)
            blocks.Add(Block(new Vector3(i * 0.3f - 3f, 0.1f, 0f)));
        // Block i = 10 stands at 10 * 0.3 - 3 = 0, right under the survivor.
        RigidBody survivor = Block(new Vector3(0f, 0.3f, 0f), name: "Survivor");
        Run(30);

        // Only differences from this count are checked, as it also includes the survivor.
        int before = world.Native.RigidBodies.Count;
        foreach (RigidBody b in blocks)
            Objects.Destroy(b.SceneObject);
        // Destruction lands at the end of the first frame; the second frame's step removes the first four.
        Run(2);
        int during = world.Native.RigidBodies.Count;
        Run(10);

        Assert.Equal(before - 4, during);
        Assert.Equal(before - 20, world.Native.RigidBodies.Count);
        Run(50);
        // The survivor sat on the block at x = 0 and drops to the floor, not onto a waiting ghost.
        Assert.InRange(survivor.Position.Y, 0.085f, 0.101f);
    }

    [Fact]
    public void TemplateCopies_StartClean_AndSimulateOnTheirOwn()
    {
        Fresh();
        Floor();
        var template = new Template("Block");
        template.Transform.LocalScale = new Vector3(0.2f);
        template.Root.AddComponent<BoxCollider>();
        template.Root.AddComponent<RigidBody>();
        RigidBody first = Objects.Instantiate<RigidBody>(template);
        first.Transform.Position = new Vector3(-1f, 1f, 0f);
        Run(60);

        // The second copy is made after the first has fallen for 60 frames, so any state leaking
        // through the template would show in where it lands.
        RigidBody second = Objects.Instantiate<RigidBody>(template);
        second.Transform.Position = new Vector3(1f, 2f, 0f);
        Run(90);

        Assert.NotSame(first, second);
        Assert.Equal(-1f, first.Position.X, 2);
        Assert.Equal(1f, second.Position.X, 2);
        Assert.InRange(first.Position.Y, 0.085f, 0.101f);
        Assert.InRange(second.Position.Y, 0.085f, 0.101f);
    }

    [Fact]
    public void BodyAddedAfterItsCollider_TakesTheColliderOver()
    {
        Fresh();
        Floor();
        var obj = new SceneObject("Late body");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        obj.Transform.LocalScale = new Vector3(0.2f);
        obj.AddComponent<BoxCollider>();
        Run(5);
        // Without a body the collider is not subject to gravity, hence the exact comparison.
        Assert.Equal(1f, obj.Transform.Position.Y);

        RigidBody body = obj.AddComponent<RigidBody>();
        Run(90);

        Assert.InRange(body.Position.Y, 0.085f, 0.101f);
    }
}
