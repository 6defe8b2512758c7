namespace Sinkhole.Platform.Core;

/// <summary>
/// Work another thread owes the main thread, taken at a fixed frame while delivery is on due frames (see
/// <see cref="MainThreadQueue.OnDueFrames"/>). The main thread reserves it (<see cref="MainThreadQueue.Expect"/>,
/// <see cref="MainThreadQueue.HandOff"/>); the worker then posts through it, and ends it with <see cref="Post"/> or
/// <see cref="Complete"/>. On its due frame the queue's drain waits for the end (at most its wait; a worker that
/// never ends is logged and the frame goes on), then runs what was posted through it, in order. Posts made with
/// <see cref="MainThreadQueue.Post"/> on a thread that is running the work (see <see cref="Current"/>) join it.
/// </summary>
public sealed class DuePost
{
    [ThreadStatic] private static DuePost? _current;

    private static readonly TimeSpan WaitSlice = TimeSpan.FromMilliseconds(50);

    private readonly object _gate = new(); // Monitor.Wait needs an object, not a Lock
    private readonly List<Action> _work = [];
    private int _open = 1;
    private bool _late;
    private bool _detached;

    internal DuePost(int dueFrame, TimeSpan maxWait, string what)
    {
        DueFrame = dueFrame;
        MaxWait = maxWait;
        What = what;
    }

    /// <summary>The frame whose drain takes this work.</summary>
    public int DueFrame { get; }

    /// <summary>How long that drain waits for the worker.</summary>
    public TimeSpan MaxWait { get; }

    /// <summary>What the work is, for the log line of a worker that did not end in time.</summary>
    public string What { get; }

    /// <summary>The due work the calling thread is running, if any.</summary>
    public static DuePost? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>True once every part of the work has ended.</summary>
    public bool IsComplete
    {
        get
        {
            lock (_gate)
                return _open == 0;
        }
    }

    /// <summary>True for work that is not taken on a fixed frame (delivery not on due frames): its posts go straight to the queue.</summary>
    public bool IsDetached
    {
        get
        {
            lock (_gate)
                return _detached;
        }
    }

    internal void Detach()
    {
        lock (_gate)
        {
            _detached = true;
            _late = true;
        }
    }

    /// <summary>Any thread. Queues <paramref name="action"/> and ends the work.</summary>
    public void Post(Action action)
    {
        Add(action);
        Complete();
    }

    /// <summary>Any thread. Queues <paramref name="action"/> for the due frame (the next drain when the due frame has passed).</summary>
    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            if (!_late)
            {
                _work.Add(action);
                return;
            }
        }
        MainThreadQueue.PostNow(action);
    }

    /// <summary>Any thread. One more part of the work (a callback raising another); each part ends with <see cref="Complete"/>.</summary>
    public void Open()
    {
        lock (_gate)
            _open++;
    }

    /// <summary>Any thread. Ends one part of the work; the drain waiting for it goes on once all have ended.</summary>
    public void Complete()
    {
        lock (_gate)
        {
            if (_open > 0)
                _open--;
            if (_open == 0)
                Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Main thread, at the due frame's drain. Waits for the end (at most <see cref="MaxWait"/>) and returns what was
    /// posted through the work; false when the worker did not end in time (later posts then go to the next drain).
    /// </summary>
    internal bool TryTake(List<Action> into)
    {
        lock (_gate)
        {
            var deadline = DateTime.UtcNow + MaxWait;
            // Waited for in slices, so a stop request (a signal) ends the wait within one slice: a stalled
            // download must not hold a stopping game until its own deadline.
            while (_open > 0 && !MainThreadQueue.WaitsCancelled)
            {
                TimeSpan left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    break;
                Monitor.Wait(_gate, left < WaitSlice ? left : WaitSlice);
            }
            into.AddRange(_work);
            _work.Clear();
            _late = true;
            return _open == 0;
        }
    }
}
