using Sinkhole.Platform.Core;

namespace Sinkhole.Ads;

/// <summary>
/// Work that would stall a frame (reading a large reply, probing a file) run on the thread pool; a routine yields
/// it and reads <see cref="Result"/> once it is done. The work reads nothing of the frame's state: give it what it
/// needs when it starts.
/// </summary>
internal sealed class BackgroundWork<T> : IPendingOperation
{
    private readonly Task<T> _task;

    private BackgroundWork(Task<T> task) => _task = task;

    public bool IsDone => _task.IsCompleted;

    /// <summary>The work's answer; only once <see cref="IsDone"/>. An exception it threw is thrown here, on the main thread.</summary>
    public T Result => _task.GetAwaiter().GetResult();

    public static BackgroundWork<T> Run(Func<T> work) => new(Task.Run(work));
}
