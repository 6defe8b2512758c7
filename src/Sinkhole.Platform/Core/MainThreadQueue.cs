using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Work handed to the main thread from any thread (network callbacks, finished downloads). Posted actions run in
/// the order posted, at one point of the frame (see <see cref="GameLoop"/>); an action posted while the queue is
/// being drained runs in the next frame's drain. <see cref="ProcessState.Reset"/> drops what is still queued.
/// <para>
/// While <see cref="OnDueFrames"/> is on (a deterministic run: headless, scripted or recorded), work a facility
/// reserved on the main thread (<see cref="Expect"/>, <see cref="HandOff"/>) is taken at the next frame's drain
/// whatever the worker's speed: the drain waits for it, so the same input gives the same frames. Otherwise it is
/// taken at the first drain after the worker posted it, as plain posts are.
/// </para>
/// </summary>
public static class MainThreadQueue
{
    /// <summary>How long a due frame waits for a worker by default before it logs the failure and goes on.</summary>
    public static readonly TimeSpan DefaultDueWait = TimeSpan.FromSeconds(10);

    private static readonly Lock Gate = new();
    private static List<Action> _pending = [];
    private static List<Action> _running = [];
    private static readonly List<DuePost> Due = [];
    // Main thread only, as are the two lists after it.
    private static readonly List<(DuePost Post, Action<DuePost> Start)> Held = [];
    private static readonly List<DuePost> DueNow = [];
    private static readonly List<Action> DueWork = [];
    private static int _lastDrain = -1;

    static MainThreadQueue() => ProcessState.EngineReset += Clear;

    /// <summary>Whether reserved work is taken on fixed frames (set by the host for deterministic runs; main thread).</summary>
    public static bool OnDueFrames { get; set; }

    private static volatile bool _waitsCancelled;

    /// <summary>True once <see cref="CancelWaits"/> was called: due frames no longer wait for their workers.</summary>
    public static bool WaitsCancelled => _waitsCancelled;

    /// <summary>
    /// Any thread (a stop signal's handler). From now on a due frame takes what its workers have posted and goes
    /// on at once, instead of waiting for the rest: the run is ending, and what comes later runs at a later drain.
    /// </summary>
    public static void CancelWaits() => _waitsCancelled = true;

    /// <summary>Thread-safe. The action runs on the main thread during a later frame; posted from due work, it joins that work.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (DuePost.Current is { } due)
            due.Add(action);
        else
            PostNow(action);
    }

    internal static void PostNow(Action action)
    {
        lock (Gate)
            _pending.Add(action);
    }

    /// <summary>
    /// Main thread. Reserves work a worker will post through the returned <see cref="DuePost"/>; on due frames it
    /// is taken at the next frame's drain, which waits for it at most <paramref name="maxWait"/>.
    /// </summary>
    public static DuePost Expect(string what, TimeSpan? maxWait = null)
    {
        var post = new DuePost(Volatile.Read(ref _lastDrain) + 1, maxWait ?? DefaultDueWait, what);
        if (OnDueFrames && MainThread.IsCurrent)
        {
            lock (Gate)
                Due.Add(post);
        }
        else
            post.Detach();
        return post;
    }

    /// <summary>
    /// Main thread. Work for a worker thread that starts only at the next frame's drain on due frames (so the
    /// worker never runs beside the frame's game code), at once otherwise: <paramref name="start"/> runs on the main
    /// thread and hands the work over; the worker ends it through the <see cref="DuePost"/> it gets.
    /// </summary>
    public static void HandOff(string what, Action<DuePost> start, TimeSpan? maxWait = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        DuePost post = Expect(what, maxWait);
        if (post.IsDetached)
        {
            start(post);
            return;
        }
        Held.Add((post, start));
    }

    public static int Count
    {
        get
        {
            lock (Gate)
                return _pending.Count + Due.Count;
        }
    }

    /// <summary>Runs what was queued before the call, then the reserved work due now. Main thread only; called by the game loop once a frame.</summary>
    public static void Drain()
    {
        Volatile.Write(ref _lastDrain, Time.FrameCount);
        TakeDue();
        lock (Gate)
        {
            if (_pending.Count == 0 && DueWork.Count == 0)
                return;
            (_pending, _running) = (_running, _pending);
        }
        try
        {
            foreach (Action action in _running)
                HookFailure.Run(action, "main-thread work");
            foreach (Action action in DueWork)
                HookFailure.Run(action, "main-thread work");
        }
        finally
        {
            _running.Clear();
            DueWork.Clear();
        }
    }

    private static void TakeDue()
    {
        int frame = Time.FrameCount;
        lock (Gate)
        {
            if (Due.Count == 0)
                return;
            for (int i = 0; i < Due.Count; i++)
            {
                if (Due[i].DueFrame <= frame)
                {
                    DueNow.Add(Due[i]);
                    Due.RemoveAt(i--);
                }
            }
        }
        if (DueNow.Count == 0)
            return;
        // Held work starts now, in the order it was handed over; then each reservation is waited for in turn.
        for (int i = 0; i < Held.Count; i++)
        {
            if (DueNow.Contains(Held[i].Post))
            {
                (DuePost post, Action<DuePost> start) = Held[i];
                Held.RemoveAt(i--);
                try
                {
                    start(post);
                }
                catch (Exception e)
                {
                    HookFailure.Report(e, $"{post.What} hand-off");
                    post.Complete();
                }
            }
        }
        foreach (DuePost post in DueNow)
        {
            bool taken = post.TryTake(DueWork);
            if (!taken && WaitsCancelled)
                Log.Info($"{post.What}: not waited for, the run is stopping");
            else if (!taken)
                Log.Error($"{post.What}: the worker did not deliver within {post.MaxWait.TotalSeconds:0.#} s of its due frame {post.DueFrame}; the frame goes on and its work runs when it comes");
        }
        DueNow.Clear();
    }

    private static void Clear()
    {
        lock (Gate)
        {
            _pending.Clear();
            _running.Clear();
            Due.Clear();
        }
        Held.Clear();
        DueNow.Clear();
        DueWork.Clear();
        OnDueFrames = false;
        _waitsCancelled = false;
        _lastDrain = -1;
    }
}
