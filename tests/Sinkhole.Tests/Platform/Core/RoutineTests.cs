/*
 * Checks how routines advance: what they may wait for, how long each wait lasts, and what ends
 * them. Steps is the common routine; it logs the frame number before each wait and once at the
 * end, so a test reads progress from the number of entries. NewHost resets the state and so
 * restarts the frame count, and Frames moves the loop on by hand. Delayed calls by name are tested
 * here too, since they follow the same clock and end with their object.
 */
using System.Collections;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Platform.Core;

public sealed class RoutineTests
{
    private const float Frame = 1f / 60f;

    private sealed class Host : Behaviour;

    private sealed class Pending : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    private static Host NewHost()
    {
        ProcessState.Reset();
        return new SceneObject("host").AddComponent<Host>();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    private static IEnumerator Steps(List<string> log, params object?[]? waits)
    {
        int i = 0;
        // Steps(log, null) passes a null array, not an array holding one null, and the fallback
        // turns it into a single one-frame wait.
        foreach (object? wait in waits ?? [null])
        {
            log.Add($"step{i++}@{Time.FrameCount}");
            yield return wait;
        }
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_a_null_wait_is_one_frame()
    {
        Host host = NewHost();
        var log = new List<string>();
        host.StartRoutine(Steps(log, null, null));
        Assert.Equal(["step0@0"], log);
        Frames(2);
        // The count rises after a frame, so the first frame run is still number 0: it ends the
        // first wait, and the second frame ends the other.
        Assert.Equal(["step0@0", "step1@0", "end@1"], log);
    }

    /// <summary>
    /// Frames needed are seconds / (timeScale / 60): 1 s at half speed takes 1 / (0.5 / 60) = 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 0.5f, 120)]
    public void Waiting_seconds_counts_scaled_game_time(float seconds, float timeScale, int frames)
    {
        Host host = NewHost();
        Time.TimeScale = timeScale;
        var log = new List<string>();
        host.StartRoutine(Steps(log, new WaitForSeconds(seconds)));
        // One frame short of the due time the routine must still be waiting, so both an early and
        // a late wake-up fail.
        Frames(frames - 1);
        Assert.Single(log);
        Frames(1);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_routine_waits_for_a_pending_operation_and_for_a_nested_routine()
    {
        Host host = NewHost();
        var log = new List<string>();
        var op = new Pending();
        // The inner routine runs no code until the outer one yields it, which is why the log holds
        // one entry while the operation is pending.
        host.StartRoutine(Steps(log, op, Steps(log, null)));
        Frames(3);
        Assert.Equal(["step0@0"], log);
        op.IsDone = true;
        Frames(3);
        Assert.Contains(log, l => l.StartsWith("end", StringComparison.Ordinal));
        Assert.Equal(2, log.Count(l => l.StartsWith("end", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_routines_end_with_their_owner()
    {
        Host host = NewHost();
        var log = new List<string>();
        RoutineHandle handle = host.StartRoutine(Steps(log, null, null, null));
        host.StopRoutine(handle);
        Frames(3);
        // The one entry is the step taken inside StartRoutine; stopping does not undo it.
        Assert.Single(log);
        Assert.False(handle.IsRunning);

        // The removal waits for the end of the frame, but from the Destroy call on the routine takes no step.
        var other = new List<string>();
        RoutineHandle second = host.StartRoutine(Steps(other, null, null, null, null));
        Frames(1);
        Objects.Destroy(host.SceneObject);
        Frames(3);
        // One step ran in the start call and one in the single frame before Destroy; the three
        // frames after add nothing.
        Assert.Equal(2, other.Count);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_delayed_call_by_name_fires_after_its_delay_and_is_cancelled_when_its_object_goes()
    {
        ProcessState.Reset();
        var journal = new List<string>();
        HookRecorder first = new SceneObject("a").AddComponent<HookRecorder>(r => { r.journal = journal; r.tag = "a"; });
        HookRecorder second = new SceneObject("b").AddComponent<HookRecorder>(r => { r.journal = journal; r.tag = "b"; });
        first.Invoke(nameof(HookRecorder.Ping), 0.5f);
        second.Invoke(nameof(HookRecorder.Ping), 0.5f);
        // Destroyed while its call is still pending, so the missing "b:ping" shows the
        // cancellation and "a:ping" shows that the delay itself works.
        Objects.Destroy(second.SceneObject);
        // The delay of 0.5 s is 30 frames of 1/60 s, so nothing may fire after 29 and the next
        // frame must bring it.
        Frames(29);
        Assert.DoesNotContain("a:ping", journal);
        Frames(1);
        Assert.Contains("a:ping", journal);
        Assert.DoesNotContain("b:ping", journal);
    }
}
