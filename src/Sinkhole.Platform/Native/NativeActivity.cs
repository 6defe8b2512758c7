using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Native;

/// <summary>
/// The app's current activity. On a desktop the window's thread is the interface thread: a runnable handed to
/// <see cref="RunOnUiThread"/> waits in the main-thread queue and runs at the start of the next frame.
/// </summary>
public sealed class NativeActivity
{
    /// <summary>Hands <paramref name="runnable"/> to the interface thread and returns at once. Thread-safe.
    /// What the runnable throws is the plugin's own failure: it is logged (and fails a test), not passed back.</summary>
    public void RunOnUiThread(Action runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        MainThreadQueue.Post(runnable);
    }
}
