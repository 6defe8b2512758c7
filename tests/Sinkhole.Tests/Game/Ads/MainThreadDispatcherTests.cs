/*
 * Pins what callers of MainThreadDispatcher may rely on: Enqueue can be called from any thread,
 * the work waits for a frame of GameLoop, and it then runs on the thread that runs the frame.
 * Routines can be queued beside plain actions and share their order. The last test covers the
 * single instance that outlives scene loads.
 */
using System.Collections;
using Sinkhole.Ads;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Game.Ads;

public class MainThreadDispatcherTests
{
    private const float Frame = 1f / 60f;

    private static MainThreadDispatcher NewDispatcher()
    {
        ProcessState.Reset();
        MainThread.Bind();
        return new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
    }

    [Fact]
    public void Work_from_several_threads_runs_at_the_next_drain_on_the_main_thread_in_each_threads_order()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        GameLoop.Current.RunFrame(Frame);
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, int Index, int RanOn)>();
        const int threads = 4, each = 250;
        // Holds the workers back until all have been started, so that their Enqueue calls overlap.
        using var go = new ManualResetEventSlim();
        Thread[] workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < each; i++)
            {
                // A lambda captures the for variable itself, not its value; without this copy late
                // runs would record 250, the value after the loop.
                int index = i;
                dispatcher.Enqueue(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (Thread w in workers)
            w.Start();
        go.Set();
        foreach (Thread w in workers)
            Assert.True(w.Join(TimeSpan.FromSeconds(10)));
        // Every worker has finished, yet nothing ran: Enqueue only stores. The plain list needs no
        // lock because only the draining thread adds to it.
        Assert.Empty(ran);

        GameLoop.Current.RunFrame(Frame);

        Assert.Equal(threads * each, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.RanOn));
        // Order between threads is left open; within one thread the indexes must read 0 to 249.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), ran.Where(r => r.Thread == t).Select(r => r.Index));
    }

    [Fact]
    public void Work_queued_while_draining_runs_in_the_same_drain_and_routines_take_their_first_step_there()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        GameLoop.Current.RunFrame(Frame);
        var order = new List<string>();
        dispatcher.Enqueue(() =>
        {
            order.Add("outer");
            dispatcher.Enqueue(() => order.Add("inner"));
        });
        dispatcher.Enqueue(Steps(order));

        GameLoop.Current.RunFrame(Frame);
        // "inner" was queued while "outer" ran, behind the routine already waiting, so it comes
        // last but still in this frame. Step 2 waits for the next frame because of the yield.
        Assert.Equal(["outer", "routine step 1", "inner"], order);
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal(["outer", "routine step 1", "inner", "routine step 2"], order);
    }

    private static IEnumerator Steps(List<string> order)
    {
        order.Add("routine step 1");
        yield return null;
        order.Add("routine step 2");
    }

    [Fact]
    public void A_second_dispatcher_destroys_itself_and_the_first_survives_scene_loads()
    {
        ProcessState.Reset();
        // Each load runs this builder again, so the second load makes a second dispatcher.
        SceneManager.Register("Game", 0, () => new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>());
        SceneManager.LoadSceneNow("Game");
        MainThreadDispatcher first = MainThreadDispatcher.Instance!;
        SceneManager.LoadScene("Game");
        GameLoop.Current.RunFrame(Frame);
        GameLoop.Current.RunFrame(Frame);

        Assert.Same(first, MainThreadDispatcher.Instance);
        Assert.Single(Objects.FindAll<MainThreadDispatcher>());
    }
}
