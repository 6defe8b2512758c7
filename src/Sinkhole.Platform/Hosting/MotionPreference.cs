using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// The player's wish for less motion on screen: when <see cref="Reduced"/>, the view shake that stands for a
/// vibration is not drawn, and the game leaves out its own shakes and shortens its effects. Main thread only.
/// </summary>
public static class MotionPreference
{
    static MotionPreference() => ProcessState.EngineReset += () => Reduced = false;

    public static bool Reduced { get; set; }
}
