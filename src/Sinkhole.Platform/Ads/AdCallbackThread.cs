using System.Collections.Concurrent;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// One dedicated thread on which a network raises its events, in the order they were handed over. A handler that
/// throws is reported as a hook failure (logged; fails the test that caused it) and the thread goes on.
/// Disposing stops the thread after the work already queued.
/// <para>
/// On due frames (<see cref="MainThreadQueue.OnDueFrames"/>), work handed over on the main thread starts at the next
/// frame's drain, which waits for it; what its handlers post to the main thread, and what they hand on to this
/// thread, belong to that frame. So the events are still raised here, but always seen on the same frame.
/// </para>
/// </summary>
public sealed class AdCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly string _name;

    public AdCallbackThread(string name)
    {
        _name = name;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The managed id of the callback thread.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Any thread. Work handed over after disposal is dropped.</summary>
    public void Post(Action action)
    {
        if (DuePost.Current is { } due)
        {
            // Raised by a handler of due work: part of the same work.
            due.Open();
            Enqueue(() => RunAs(due, action), due);
        }
        else if (MainThreadQueue.OnDueFrames && MainThread.IsCurrent)
            MainThreadQueue.HandOff(_name, post => Enqueue(() => RunAs(post, action), post));
        else
            Enqueue(action, null);
    }

    private static void RunAs(DuePost due, Action action)
    {
        DuePost.Current = due;
        try
        {
            action();
        }
        finally
        {
            DuePost.Current = null;
            due.Complete();
        }
    }

    private void Enqueue(Action action, DuePost? due)
    {
        try
        {
            _work.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the network is gone and delivers nothing more.
            due?.Complete();
        }
    }

    /// <summary>Blocks until everything posted before the call has run (tests), at most <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        Enqueue(done.Set, null);
        return done.Wait(timeout);
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (Environment.CurrentManagedThreadId != _thread.ManagedThreadId)
            _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        foreach (Action action in _work.GetConsumingEnumerable())
            HookFailure.Run(action, $"{_name} callback");
    }
}
