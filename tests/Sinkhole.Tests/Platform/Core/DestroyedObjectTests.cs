/*
 * Checks that Objects.Destroy silences an object at once although its removal waits for the end of
 * the frame. In both tests a "killer" object calls Destroy from its update hook in the middle of a
 * frame, while the victim still has work due in that frame. Watcher journals the hooks and WaitFor
 * journals a resumed routine, so anything that runs too late shows up in a list.
 */
using System.Collections;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Platform.Core;

/// <summary>From the Destroy call on, an object's routines never resume and its hooks never run, though it is removed at the end of the frame.</summary>
public sealed class DestroyedObjectTests
{
    private const float Frame = 1f / 60f;

    private sealed class Pending : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// While this is null the hooks write nothing, so in the first test the list can hold only
        /// the routine's "resumed".
        /// </summary>
        public List<string>? log;
        public Action? update;

        protected override void OnStart() => log?.Add("start");
        protected override void OnUpdate()
        {
            log?.Add("update");
            update?.Invoke();
        }
        protected override void OnLateUpdate() => log?.Add("late");
        protected override void OnDestroy() => log?.Add("destroy");
    }

    private static IEnumerator WaitFor(Pending op, List<string> log)
    {
        // The start call runs the routine up to here, and the line after it runs once the
        // operation reports IsDone.
        yield return op;
        log.Add("resumed");
    }

    [Fact]
    public void A_routine_waiting_on_an_operation_that_ends_the_frame_its_object_is_destroyed_never_resumes()
    {
        ProcessState.Reset();
        var log = new List<string>();
        var op = new Pending();
        Watcher owner = new SceneObject("owner").AddComponent<Watcher>();
        owner.StartRoutine(WaitFor(op, log));
        // Another object, earlier in the frame's hooks, finishes the operation and destroys the owner.
        new SceneObject("killer").AddComponent<Watcher>(k => k.update = () =>
        {
            // The second frame must not destroy the owner again; it is run to show that the
            // routine stays silent later too.
            if (op.IsDone)
                return;
            op.IsDone = true;
            Objects.Destroy(owner.SceneObject);
        });
        GameLoop.Current.RunFrame(Frame);
        GameLoop.Current.RunFrame(Frame);

        Assert.Empty(log);
        Assert.False(owner.IsAlive);
    }

    [Fact]
    public void Hooks_of_a_destroyed_object_and_its_children_stop_at_once_and_routines_no_longer_start()
    {
        ProcessState.Reset();
        var parentLog = new List<string>();
        var childLog = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Watcher? p = null;
        // Stays null if the killer's update never runs, and Assert.False fails on null, so the
        // test cannot pass without the attempt.
        bool? started = null;
        var ran = new List<string>();
        // Created first, so its hooks come before those of the two it destroys.
        new SceneObject("killer").AddComponent<Watcher>(k => k.update = () =>
        {
            Objects.Destroy(parent);
            // The operation is already done, so nothing but the owner's destruction holds this
            // routine back. p is assigned further down, before the frame that runs this hook.
            started = p!.StartRoutine(WaitFor(new Pending { IsDone = true }, ran)).IsRunning;
        });
        p = parent.AddComponent<Watcher>(w => w.log = parentLog);
        child.AddComponent<Watcher>(w => w.log = childLog);

        GameLoop.Current.RunFrame(Frame);

        // Start hooks come before the updates of the frame, so "start" is written before the
        // killer acts; update and late are then skipped.
        Assert.Equal(["start", "destroy"], parentLog);
        Assert.Equal(["start", "destroy"], childLog);
        Assert.False(started);
        Assert.Empty(ran);
    }
}
