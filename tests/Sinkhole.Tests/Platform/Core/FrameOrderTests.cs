/*
 * Pins the order of phases within one GameLoop frame, the number of fixed steps per frame, and the
 * conditions under which hooks run. The probes stand in for input, physics and drawing and write
 * to the same journal as a HookRecorder, so one list shows the whole sequence. Each test resets
 * the process state before it installs probes or creates objects, then drives frames by hand with
 * a chosen length.
 */
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Platform.Core;

public sealed class FrameOrderTests
{
    private sealed class PhysicsProbe(List<string> journal) : IPhysicsSystem
    {
        public void Step(float dt) => journal.Add("physics");
    }

    private sealed class DrawProbe(List<string> journal) : IRenderSystem
    {
        public void Draw() => journal.Add("draw");
    }

    private sealed class InputProbe(List<string> journal) : IInputSystem
    {
        public void Poll() => journal.Add("input");
    }

    [Fact]
    public void One_frame_runs_input_starts_fixed_steps_updates_routines_late_hooks_drawing_then_destruction()
    {
        ProcessState.Reset();
        var journal = new List<string>();
        GameLoop loop = GameLoop.Current;
        loop.Input = new InputProbe(journal);
        loop.Physics = new PhysicsProbe(journal);
        loop.Renderer = new DrawProbe(journal);
        var obj = new SceneObject("a");
        obj.AddComponent<HookRecorder>(r =>
        {
            r.journal = journal;
            r.startRoutineInStart = true;
        });
        // OnCreate runs inside AddComponent, after the setup callback has put the shared journal
        // in place.
        Assert.Equal(["r:create"], journal);

        journal.Clear();
        loop.RunFrame(1f / 60f);
        // "r:routine" follows "r:start" because StartRoutine runs the first step at once. It does
        // not appear again, since the null wait begun in this frame does not end in it.
        Assert.Equal(["input", "r:start", "r:routine", "r:fixed", "physics", "r:update", "r:late", "draw"], journal);

        journal.Clear();
        Objects.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        loop.RunFrame(1f / 60f);
        // Destroyed before the frame: none of its hooks or routines runs, only its removal at the end.
        Assert.Equal(["input", "physics", "draw", "r:destroy"], journal);
        Assert.True(obj.IsDestroyed);
        Assert.False(SceneObject.IsAlive(obj));
    }

    /// <summary>
    /// At normal speed a frame of 1/60 s takes one step and half of that takes none. Time scale 2
    /// doubles the time counted, hence two steps. A stall of 0.5 s spans 30 such frames but yields
    /// only 5 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1)]
    [InlineData(1f / 30f, 1f, 2)]
    [InlineData(1f / 120f, 1f, 0)]
    [InlineData(1f / 60f, 2f, 2)]
    [InlineData(0.5f, 1f, 5)]
    public void Fixed_steps_follow_the_scaled_clock_and_are_capped_after_a_stall(float frame, float timeScale, int steps)
    {
        ProcessState.Reset();
        var journal = new List<string>();
        GameLoop.Current.Physics = new PhysicsProbe(journal);
        Time.TimeScale = timeScale;
        GameLoop.Current.RunFrame(frame);
        Assert.Equal(steps, journal.Count);
    }

    [Fact]
    public void Hooks_run_only_while_enabled_and_active_and_creation_waits_for_activation()
    {
        ProcessState.Reset();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        // The parent is switched off before the child exists, so the component is enabled yet
        // inactive through its ancestor, and even OnCreate has to wait.
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        HookRecorder r = child.AddComponent<HookRecorder>(h => h.journal = journal);
        GameLoop.Current.RunFrame(1f / 60f);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["r:create"], journal);
        r.Enabled = false;
        GameLoop.Current.RunFrame(1f / 60f);
        Assert.DoesNotContain("r:update", journal);
        r.Enabled = true;
        GameLoop.Current.RunFrame(1f / 60f);
        Assert.Contains("r:update", journal);
    }
}
