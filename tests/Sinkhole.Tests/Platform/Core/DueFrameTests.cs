/*
 * Checks when work from other threads reaches the main thread. With MainThreadQueue.OnDueFrames
 * set, a frame waits for the expected worker, so its results land on the same frame number at any
 * speed, and a worker that exceeds its time limit is logged as an error. With the switch off,
 * callbacks run at once on their own thread, but the events they emit are still written on the
 * main thread at the next frame. Entries carry Time.FrameCount, which is 0 during the first frame
 * after a reset.
 */
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Core;

/// <summary>Work from other threads taken on fixed frames in a deterministic run, whatever the workers' speed.</summary>
public sealed class DueFrameTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Both delays must give the same frame numbers; with 40 ms the worker sleeps twice, 80 ms in
    /// all, while the second frame waits for it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void Work_handed_to_a_callback_thread_is_seen_at_the_next_frame_however_slow_the_thread(int workerMilliseconds)
    {
        ProcessState.Reset();
        MainThreadQueue.OnDueFrames = true;
        using var callbacks = new AdCallbackThread("test callbacks");
        var seen = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        int raisedOn = 0;

        GameLoop.Current.RunFrame(Frame);
        // Raised at frame 1; the handler posts to the main thread, then raises a second event on its own thread.
        callbacks.Post(() =>
        {
            raisedOn = Environment.CurrentManagedThreadId;
            Thread.Sleep(workerMilliseconds);
            MainThreadQueue.Post(() => seen.Add($"loaded@{Time.FrameCount}"));
            callbacks.Post(() =>
            {
                Thread.Sleep(workerMilliseconds);
                MainThreadQueue.Post(() => seen.Add($"shown@{Time.FrameCount}"));
            });
        });
        Assert.Equal(0, raisedOn); // held until the next frame's drain: never beside this frame's game code
        GameLoop.Current.RunFrame(Frame);

        Assert.Equal(["loaded@1", "shown@1"], seen);
        Assert.NotEqual(mainThread, raisedOn);
    }

    [Fact]
    public void A_worker_that_does_not_deliver_in_time_is_logged_and_its_late_work_runs_at_a_later_drain()
    {
        ProcessState.Reset();
        // Failures are logged and frames go on under this policy, so the missed delivery can be
        // read from the log.
        HookFailure.Policy = FailurePolicy.LogAndContinue;
        MainThreadQueue.OnDueFrames = true;
        using var log = new LogCapture();
        var seen = new List<string>();
        DuePost due = MainThreadQueue.Expect("slow worker", TimeSpan.FromMilliseconds(50));
        using var release = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            // The worker cannot deliver before the test sets the event, so the first frame is
            // certain to run past the 50 ms limit.
            release.Wait();
            due.Post(() => seen.Add($"late@{Time.FrameCount}"));
        });
        worker.Start();

        GameLoop.Current.RunFrame(Frame);
        Assert.Empty(seen);
        Assert.True(log.Any(LogLevel.Error, "slow worker: the worker did not deliver"));
        release.Set();
        // Once the thread has ended its post has been made, so the next frame, number 1, must find
        // it.
        worker.Join();
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal(["late@1"], seen);
    }

    [Fact]
    public void Off_due_frames_a_callback_runs_at_once_and_events_from_it_are_written_on_the_main_thread()
    {
        ProcessState.Reset();
        var sink = new ThreadSink();
        EventStream.Sink = sink;
        using var callbacks = new AdCallbackThread("test callbacks");
        GameLoop.Current.RunFrame(Frame);
        callbacks.Post(() => EventStream.Emit("fromWorker", ("n", 1)));
        // Waiting for the callback to finish makes the empty sink meaningful: the event has been
        // emitted but not yet written.
        Assert.True(callbacks.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Empty(sink.Lines);

        GameLoop.Current.RunFrame(Frame);
        Assert.Equal([("fromWorker", Environment.CurrentManagedThreadId, 1)], sink.Lines);
    }

    private sealed class ThreadSink : IEventSink
    {
        public List<(string Name, int Thread, int Frame)> Lines { get; } = [];

        /// <summary>
        /// Thread and frame are taken at the moment of writing, not of emitting, which is what the
        /// test compares.
        /// </summary>
        public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields) =>
            Lines.Add((name, Environment.CurrentManagedThreadId, Time.FrameCount));
    }
}
