using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Work handed to the main thread from any thread (network callbacks, finished downloads). Posted actions run in
/// the order posted, at one point of the frame (see <see cref="GameLoop"/>); an action posted while the queue is
/// being drained runs in the next frame's drain. <see cref="ProcessState.Reset"/> drops what is still queued.
/// </summary>
public static class MainThreadQueue
{
    private static readonly Lock Gate = new();
    private static List<Action> _pending = [];
    private static List<Action> _running = [];

    static MainThreadQueue() => ProcessState.EngineReset += Clear;

    /// <summary>Thread-safe. The action runs on the main thread during a later frame.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate)
            _pending.Add(action);
    }

    public static int Count
    {
        get
        {
            lock (Gate)
                return _pending.Count;
        }
    }

    /// <summary>Runs what was queued before the call. Main thread only; called by the game loop once a frame.</summary>
    public static void Drain()
    {
        lock (Gate)
        {
            if (_pending.Count == 0)
                return;
            (_pending, _running) = (_running, _pending);
        }
        try
        {
            foreach (Action action in _running)
                HookFailure.Run(action, "main-thread work");
        }
        finally
        {
            _running.Clear();
        }
    }

    private static void Clear()
    {
        lock (Gate)
        {
            _pending.Clear();
            _running.Clear();
        }
    }
}
