/*
 * Covers two concerns of the frame loop: MainThreadQueue, which carries work from other threads
 * into the next frame, and HookFailure.Policy, which decides what a thrown exception does. After a
 * reset the policy lets the frame finish and then throws the failure out of RunFrame;
 * LogAndContinue writes it to the log instead. Host turns a delegate into an update hook, so that
 * a test can inject failures. Reset also discards queued work and writes out failure counts not
 * yet logged, so its place in a test matters.
 */
using System.Collections;
using Sinkhole.Platform.Core;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Core;

/// <summary>Work posted from other threads, and what a throwing hook does to the frame.</summary>
public sealed class MainThreadWorkTests
{
    private const float Frame = 1f / 60f;

    private sealed class Host : Behaviour
    {
        public Action? update;
        protected override void OnUpdate() => update?.Invoke();
    }

    [Fact]
    public void PostedWork_RunsOnTheMainThread_InPostedOrder_AtTheNextFrame()
    {
        ProcessState.Reset();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Writer, int Index, int Thread)>();
        const int writers = 4, each = 250;
        // ToArray creates the threads once. Left as a query, the second loop would build new
        // threads and try to join ones that were never started.
        Thread[] threads = Enumerable.Range(0, writers).Select(w => new Thread(() =>
        {
            for (int i = 0; i < each; i++)
            {
                // The loop variable is shared by all closures of the loop, so each needs its own
                // copy to report its own number.
                int index = i;
                // The list needs no lock, because the queued delegates append to it on the main
                // thread alone.
                MainThreadQueue.Post(() => ran.Add((w, index, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();
        Assert.Empty(ran);

        GameLoop.Current.RunFrame(Frame);

        Assert.Equal(writers * each, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Order is checked per writer, as the four threads may interleave in any way; each must
        // show 0 to 249 in sequence.
        for (int w = 0; w < writers; w++)
            Assert.Equal(Enumerable.Range(0, each), ran.Where(r => r.Writer == w).Select(r => r.Index));
    }

    [Fact]
    public void WorkPostedWhileDraining_WaitsForTheNextFrame_AndResetDropsQueuedWork()
    {
        ProcessState.Reset();
        var log = new List<string>();
        MainThreadQueue.Post(() =>
        {
            log.Add($"first@{Time.FrameCount}");
            // Posted during the drain of frame 0, so it runs in frame 1. Were it taken in the same
            // drain, work that posts itself again could keep a frame from ending.
            MainThreadQueue.Post(() => log.Add($"second@{Time.FrameCount}"));
        });
        GameLoop.Current.RunFrame(Frame);
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal(["first@0", "second@1"], log);

        MainThreadQueue.Post(() => log.Add("dropped"));
        ProcessState.Reset();
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void UnderTheTestPolicy_AThrowingHookFinishesTheFrame_ThenFailsIt()
    {
        ProcessState.Reset();
        var later = new List<string>();
        new SceneObject("bad").AddComponent<Host>(h => h.update = () => throw new InvalidOperationException("boom"));
        // Created after the failing object, so its hook comes later in the frame and proves that
        // the loop carried on.
        new SceneObject("good").AddComponent<Host>(h => h.update = () => later.Add("ran"));

        var e = Assert.Throws<InvalidOperationException>(() => GameLoop.Current.RunFrame(Frame));
        Assert.Equal("boom", e.Message);
        Assert.Equal(["ran"], later);
    }

    [Fact]
    public void UnderTheGamePolicy_FailuresAreLogged_AndFramesGoOn()
    {
        ProcessState.Reset();
        HookFailure.Policy = FailurePolicy.LogAndContinue;
        using var log = new LogCapture();
        Host host = new SceneObject("bad").AddComponent<Host>(h => h.update = () => throw new InvalidOperationException("boom"));
        host.StartRoutine(Throwing());
        MainThreadQueue.Post(() => throw new InvalidOperationException("queued"));

        for (int i = 0; i < 3; i++)
            GameLoop.Current.RunFrame(Frame);

        // The hook throws in all three frames, yet the full message appears once, because repeats
        // are counted instead.
        Assert.Single(log.Lines, l => l.Message.Contains("per-frame hook failed: System.InvalidOperationException: boom", StringComparison.Ordinal));
        Assert.True(log.Any(Sinkhole.Platform.Diagnostics.LogLevel.Error, "routine on 'bad'"));
        Assert.True(log.Any(Sinkhole.Platform.Diagnostics.LogLevel.Error, "main-thread work failed"));
    }

    [Fact]
    public void A_hook_that_fails_every_frame_is_logged_in_full_once_then_counted_and_tests_still_fail_on_each_frame()
    {
        ProcessState.Reset();
        using var log = new LogCapture();
        int frame = 0;
        // Even calls throw InvalidOperationException and odd ones NullReferenceException, so the
        // counted lines have two kinds to name.
        new SceneObject("bad").AddComponent<Host>(h => h.update = () =>
        {
            if (frame++ % 2 == 0)
                throw new InvalidOperationException("boom");
            _ = ((string?)null)!.Length;
        });

        for (int i = 0; i < 60; i++)
            Assert.ThrowsAny<Exception>(() => GameLoop.Current.RunFrame(Frame));
        // The capture is still open here, so the counts written by the reset are part of the lines
        // checked below.
        ProcessState.Reset(); // writes what is still counted

        string[] lines = [.. log.Lines.Select(l => l.Message).Where(m => m.Contains("Host on 'bad': per-frame hook failed", StringComparison.Ordinal))];
        Assert.Contains("   at ", lines[0], StringComparison.Ordinal); // the first in full, with its stack
        // The rest as counts with the kinds of failure, one line a second at most.
        Assert.True(lines.Length >= 2);
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain("   at ", l, StringComparison.Ordinal));
        // Reads the number after " failed ", as in "failed 59 more times". Sixty frames give 60
        // failures: one in full and 59 spread over the count lines.
        Assert.Equal(59, lines.Skip(1).Sum(l => int.Parse(l.Split(" failed ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains(lines, l => l.EndsWith("more times: InvalidOperationException, NullReferenceException", StringComparison.Ordinal));
    }

    private static IEnumerator Throwing()
    {
        // The first step runs inside StartRoutine, so this wait moves the exception into a frame,
        // where the policy deals with it.
        yield return null;
        throw new InvalidOperationException("routine");
    }
}
