/*
 * Checks when trigger hooks arrive and who receives them. The tests put a TriggerRecorder on the
 * trigger, the block or both, step the world, and compare the recorded phases, frames and
 * colliders. The expected pattern is one enter, a stay in each following step and one exit when
 * the pair separates or its layers stop colliding. A collider that leaves the world ends the pair
 * without an exit.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class TriggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingBlock_EntersOnce_StaysEveryStepBetween_ExitsOnce_OnBothSides(bool colliderOnChild)
    {
        Fresh();
        // The volume spans heights 0.75 to 1.25. A 0.2 block falling from 2 touches it after about
        // 0.65 units and leaves it after about 1.35.
        BoxCollider trigger = TriggerBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 2f));
        TriggerRecorder onTrigger = trigger.SceneObject.AddComponent<TriggerRecorder>();

        // A compound block: the body on the parent, the collider on a child, both hear the hooks.
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0f, 2f, 0f);
        block.Transform.LocalScale = new Vector3(0.2f);
        SceneObject colliderObject = block;
        if (colliderOnChild)
            colliderObject = new SceneObject("Shape", block.Transform);
        // The child inherits the parent's scale of 0.2, so the block has the same size in both
        // cases.
        BoxCollider blockCollider = colliderObject.AddComponent<BoxCollider>();
        block.AddComponent<RigidBody>();
        TriggerRecorder onBody = block.AddComponent<TriggerRecorder>();
        TriggerRecorder? onChild = colliderOnChild ? colliderObject.AddComponent<TriggerRecorder>() : null;

        Run(120);

        Assert.Equal(1, onTrigger.Count(TriggerPhase.Enter));
        Assert.Equal(1, onTrigger.Count(TriggerPhase.Exit));
        int enter = onTrigger.FrameOf(TriggerPhase.Enter);
        int exit = onTrigger.FrameOf(TriggerPhase.Exit);
        Assert.True(exit - enter > 2, $"enter {enter}, exit {exit}");
        int[] stayFrames = onTrigger.Calls.Where(c => c.Phase == TriggerPhase.Stay).Select(c => c.Frame).ToArray();
        // Stays fill every frame strictly between enter and exit. With enter at 22 and exit at 32,
        // that is 23 to 31, nine frames.
        Assert.Equal(Enumerable.Range(enter + 1, exit - enter - 1), stayFrames);
        Assert.All(onTrigger.Calls, c => Assert.Same(blockCollider, c.Other));

        // OfType drops the null recorder when the collider is on the block itself.
        foreach (TriggerRecorder other in new[] { onBody, onChild }.OfType<TriggerRecorder>())
        {
            // Both sides must hear the same phases in the same frames, each naming the other
            // side's collider.
            Assert.Equal(onTrigger.Calls.Select(c => (c.Phase, c.Frame)), other.Calls.Select(c => (c.Phase, c.Frame)));
            Assert.All(other.Calls, c => Assert.Same(trigger, c.Other));
        }
    }

    [Fact]
    public void BlockAsleepInsideTrigger_StillStaysEveryStep()
    {
        Fresh();
        Floor();
        BoxCollider trigger = TriggerBox(new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
        TriggerRecorder onTrigger = trigger.SceneObject.AddComponent<TriggerRecorder>();
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));

        // Sleep is reached inside the volume, and the 120 steps after it are the ones where stays
        // could stop.
        int stepsToSleep = RunUntil(() => block.IsSleeping, 600);
        Run(120);

        Assert.True(stepsToSleep < 600, "the block never fell asleep");
        Assert.True(block.IsSleeping);
        Assert.Equal(1, onTrigger.Count(TriggerPhase.Enter));
        Assert.Equal(0, onTrigger.Count(TriggerPhase.Exit));
        int enter = onTrigger.FrameOf(TriggerPhase.Enter);
        int[] stayFrames = onTrigger.Calls.Where(c => c.Phase == TriggerPhase.Stay).Select(c => c.Frame).ToArray();
        // After Run, Time.FrameCount is one past the last frame that was stepped. With enter at 1
        // and a count of 101, stays are expected in frames 2 to 100.
        Assert.Equal(Enumerable.Range(enter + 1, Time.FrameCount - 1 - enter), stayFrames);
    }

    [Fact]
    public void TriggerOnAnIgnoredLayer_SeesNothing_AndALayerChangeInsideIsAnExit()
    {
        PhysicsWorld world = Fresh();
        Floor();
        // Layer 12 still collides with the floor's layer 0, so both blocks stay at rest inside the
        // volume; only the trigger's view of them differs.
        world.IgnoreLayerCollision(5, 12);
        BoxCollider trigger = TriggerBox(new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), layer: 5);
        TriggerRecorder onTrigger = trigger.SceneObject.AddComponent<TriggerRecorder>();
        RigidBody ignored = Block(new Vector3(0.2f, 0.1f, 0f), layer: 12, name: "Ignored");
        RigidBody seen = Block(new Vector3(-0.2f, 0.1f, 0f), layer: 9, name: "Seen");

        Run(10);
        // The block does not move, so the exit can only come from the layer change.
        seen.SceneObject.Layer = 12;
        Run(10);

        Assert.All(onTrigger.Calls, c => Assert.Same(seen.SceneObject, c.Other.SceneObject));
        Assert.Equal(1, onTrigger.Count(TriggerPhase.Enter));
        Assert.Equal(1, onTrigger.Count(TriggerPhase.Exit));
        Assert.NotNull(ignored);
    }

    /// <summary>
    /// Ways in which one side of a touching pair can leave the world; the last one removes the
    /// trigger, the others the block or its collider.
    /// </summary>
    public enum Removal { Deactivate, Destroy, DisableCollider, DeactivateTrigger }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateTrigger)]
    public void ColliderLeavingTheWorld_InsideATrigger_IsDroppedWithoutExit(Removal removal)
    {
        Fresh();
        Floor();
        BoxCollider trigger = TriggerBox(new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
        TriggerRecorder onTrigger = trigger.SceneObject.AddComponent<TriggerRecorder>();
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        TriggerRecorder onBlock = block.SceneObject.AddComponent<TriggerRecorder>();
        // The block starts inside the volume, so a few steps are enough for the enter.
        Run(5);
        Assert.Equal(1, onTrigger.Count(TriggerPhase.Enter));

        switch (removal)
        {
            case Removal.Deactivate: block.SceneObject.SetActive(false); break;
            case Removal.Destroy: Objects.Destroy(block.SceneObject); break;
            case Removal.DisableCollider: block.SceneObject.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateTrigger: trigger.SceneObject.SetActive(false); break;
        }
        // Counted after the removal but before the next frame, so anything added later arrived
        // after it.
        int callsBefore = onTrigger.Calls.Count;
        Run(10);

        Assert.Equal(0, onTrigger.Count(TriggerPhase.Exit));
        Assert.Equal(0, onBlock.Count(TriggerPhase.Exit));
        // Destroy waits for the end of the frame, so at most that frame's stay still arrives.
        Assert.InRange(onTrigger.Calls.Count - callsBefore, 0, removal == Removal.Destroy ? 1 : 0);
    }

    [Fact]
    public void ColliderBackInTheWorld_EntersAfresh()
    {
        Fresh();
        Floor();
        BoxCollider trigger = TriggerBox(new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
        TriggerRecorder onTrigger = trigger.SceneObject.AddComponent<TriggerRecorder>();
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f));
        Run(5);

        block.SceneObject.SetActive(false);
        // One step has to run while the block is inactive, so that the world sees it gone and
        // drops the pair.
        Run(1);
        block.SceneObject.SetActive(true);
        Run(5);

        // The second enter has no exit before it, so code that pairs the two must not rely on
        // equal counts.
        Assert.Equal(2, onTrigger.Count(TriggerPhase.Enter));
        Assert.Equal(0, onTrigger.Count(TriggerPhase.Exit));
    }

    [Fact]
    public void StaticTrigger_IgnoresStaticColliders_AndOtherTriggers()
    {
        Fresh();
        Floor();
        // The volume reaches from -0.5 to 0.5 and so overlaps both the slab and the other trigger.
        // Nothing here has a RigidBody, so no hook may fire.
        BoxCollider trigger = TriggerBox(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        TriggerRecorder onTrigger = trigger.SceneObject.AddComponent<TriggerRecorder>();
        TriggerBox(new Vector3(0.2f, 0f, 0f), new Vector3(1f, 1f, 1f), name: "Other trigger");

        Run(10);

        Assert.Empty(onTrigger.Calls);
    }

    [Fact]
    public void TriggerOnAMovingBody_FindsStaticColliders_AndNeverPushes()
    {
        Fresh();
        Floor();
        var probe = new SceneObject("Probe");
        probe.Transform.Position = new Vector3(0f, 1f, 0f);
        probe.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.2f;
            c.IsTrigger = true;
        });
        // The body makes the difference from the static trigger above: on a moving body, a trigger
        // does report static colliders.
        RigidBody body = probe.AddComponent<RigidBody>();
        TriggerRecorder onProbe = probe.AddComponent<TriggerRecorder>();

        // Sixty steps of free fall cover almost 5 units, enough to pass the slab, whose underside
        // is at -1.
        Run(60);

        // It falls into the floor and on through it, reporting the floor on the way.
        Assert.True(body.Position.Y < -1f, $"y = {body.Position.Y}");
        // A single enter shows that the floor was reported as one contact all the way through.
        Assert.Equal(1, onProbe.Count(TriggerPhase.Enter));
        Assert.Equal("Floor", onProbe.Calls[0].Other.SceneObject.Name);
    }
}
