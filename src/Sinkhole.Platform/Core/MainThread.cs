namespace Sinkhole.Platform.Core;

/// <summary>
/// Which thread owns the engine, and a check for calls that only the main thread may make (adding components,
/// copying and destroying objects, loading scenes, starting routines, writing settings). The thread that calls
/// <see cref="ProcessState.Reset"/> or runs a frame becomes the main thread. Checks are on in debug builds; the
/// test assembly turns them on too.
/// </summary>
public static class MainThread
{
    private static int _id;

    /// <summary>Whether <see cref="Ensure"/> checks at all.</summary>
    public static bool ChecksEnabled { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>True on the main thread, and on any thread before one was bound.</summary>
    public static bool IsCurrent
    {
        get
        {
            int id = Volatile.Read(ref _id);
            return id == 0 || id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Makes the calling thread the main thread.</summary>
    public static void Bind() => Volatile.Write(ref _id, Environment.CurrentManagedThreadId);

    /// <summary>Throws when checks are on and the caller is not the main thread.</summary>
    /// <param name="operation">What was called, for the message ("AddComponent").</param>
    public static void Ensure(string operation)
    {
        if (!ChecksEnabled || IsCurrent)
            return;
        throw new InvalidOperationException(
            $"{operation} is main-thread only: called on thread {Environment.CurrentManagedThreadId}, the main thread is {Volatile.Read(ref _id)}. Hand the work to MainThreadQueue.Post.");
    }
}
