using System.Collections.Concurrent;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// One dedicated thread on which a network raises its events, in the order they were handed over. A handler that
/// throws is reported as a hook failure (logged; fails the test that caused it) and the thread goes on.
/// Disposing stops the thread after the work already queued.
/// </summary>
public sealed class AdCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public AdCallbackThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The managed id of the callback thread.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Any thread. Work handed over after disposal is dropped.</summary>
    public void Post(Action action)
    {
        try
        {
            _work.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the network is gone and delivers nothing more.
        }
    }

    /// <summary>Blocks until everything posted before the call has run (tests), at most <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        Post(done.Set);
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
            HookFailure.Run(action, $"{_thread.Name} callback");
    }
}
