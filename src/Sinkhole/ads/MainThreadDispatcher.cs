using System.Collections;
using Sinkhole.Platform.Core;

namespace Sinkhole.Ads;

/// <summary>
/// Moves work from ad-network callback threads onto the main thread. One lives for the whole run of the app (the
/// first one created keeps itself across scene loads; later copies destroy themselves). <see cref="Enqueue(IEnumerator)"/>
/// may be called from any thread; the queued work runs at the dispatcher's next per-frame hook, in the order it
/// was queued, and work queued while that drain runs (from the main thread) runs in the same drain. The queue is
/// shared by all dispatchers and guarded by one re-entrant lock, held while the drain runs.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private static readonly Queue<Action> _executionQueue = new();

    static MainThreadDispatcher() => ProcessState.Register(static () =>
    {
        Instance = null;
        lock (_executionQueue)
            _executionQueue.Clear();
    });

    /// <summary>The published dispatcher, or null before the first has been created.</summary>
    public static MainThreadDispatcher? Instance { get; private set; }

    /// <summary>Work waiting for the next drain (tests).</summary>
    public static int Pending
    {
        get
        {
            lock (_executionQueue)
                return _executionQueue.Count;
        }
    }

    /// <summary>Any thread. Starts <paramref name="routine"/> on this dispatcher at the next drain.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_executionQueue)
            _executionQueue.Enqueue(() => StartRoutine(routine));
    }

    /// <summary>Any thread. Runs <paramref name="action"/> at the next drain, inside a routine that then waits a frame.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    private static IEnumerator ActionWrapper(Action a)
    {
        a();
        yield return null;
    }

    protected override void OnCreate()
    {
        if (Alive(Instance) && Instance != this)
        {
            Objects.Destroy(SceneObject);
            return;
        }
        Instance = this;
        Objects.KeepAcrossLoads(SceneObject);
    }

    protected override void OnUpdate()
    {
        // The lock is re-entrant: queued work may enqueue more on this thread, and it runs in this drain.
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
            {
                Action work = _executionQueue.Dequeue();
                HookFailure.Run(work, "MainThreadDispatcher work");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
