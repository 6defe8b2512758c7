using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Device vibration. A desktop has no motor, so each call is counted, logged and raised as <see cref="Vibrated"/>;
/// the window host shows it as a short shake of the view. Main thread only.
/// </summary>
public static class Vibration
{
    static Vibration() => ProcessState.EngineReset += () => Count = 0;

    /// <summary>Calls since the last process reset.</summary>
    public static int Count { get; private set; }

    /// <summary>Raised on every call; subscribers stay across process resets.</summary>
    public static event Action? Vibrated;

    public static void Vibrate()
    {
        Count++;
        Log.Info("vibrate");
        Vibrated?.Invoke();
    }
}
