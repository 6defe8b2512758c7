using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// A request to end the run with an exit code (a script line that cannot be carried out, say). The host stops
/// after the frame in which it was made and returns the code. The first request wins. Main thread only.
/// </summary>
public static class HostExit
{
    static HostExit() => ProcessState.EngineReset += () => Code = null;

    /// <summary>The code asked for, or null while the run may go on.</summary>
    public static int? Code { get; private set; }

    public static void Request(int code, string message)
    {
        Log.Error(message);
        Code ??= code;
    }
}
