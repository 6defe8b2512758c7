using Sinkhole.Platform.Core;

namespace Sinkhole.Ads;

/// <summary>
/// Work that would stall a frame (reading a large reply, probing a file) run on the thread pool; a routine yields
/// it and reads <see cref="Result"/> once it is done. The work reads nothing of the frame's state: give it what it
/// needs when it starts. It is handed over as the web replies are: in a deterministic run it starts at the next
/// frame's drain and that drain waits for its answer, so the same input gives the same frames whatever the
/// machine's speed; otherwise its answer is taken at the first drain after it ends.
/// </summary>
internal sealed class BackgroundWork<T> : IPendingOperation
{
    private T? _result;
    private Exception? _failure;

    private BackgroundWork()
    {
    }

    /// <summary>Main thread: true once the answer has been taken at a drain.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The work's answer; only once <see cref="IsDone"/>. An exception it threw is thrown here, on the main thread.</summary>
    public T Result
    {
        get
        {
            if (!IsDone)
                throw new InvalidOperationException("background work read before it was done");
            if (_failure is not null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_failure);
            return _result!;
        }
    }

    /// <summary>Main thread. <paramref name="what"/> names the work in the log line of a worker that took too long.</summary>
    public static BackgroundWork<T> Run(string what, Func<T> work, TimeSpan? maxWait = null)
    {
        var pending = new BackgroundWork<T>();
        MainThreadQueue.HandOff(what, due => Task.Run(() =>
        {
            T? result = default;
            Exception? failure = null;
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
            due.Post(() =>
            {
                pending._result = result;
                pending._failure = failure;
                pending.IsDone = true;
            });
        }), maxWait);
        return pending;
    }
}
