using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// What the game asks of the window: full screen on or off, and quitting. The host carries requests out between
/// frames. Headless, full screen is only a remembered state (there is no window), so the same code runs in tests.
/// The windowed size is the window's size while not full screen. Main thread only.
/// </summary>
public static class AppWindow
{
    static AppWindow() => ProcessState.EngineReset += () =>
    {
        IsFullscreen = false;
        PendingFullscreen = null;
        QuitRequested = false;
        FullscreenChanged = null;
    };

    /// <summary>Whether the window covers the whole monitor (as last carried out by the host).</summary>
    public static bool IsFullscreen { get; internal set; }

    /// <summary>Width and height of the window when it is not full screen.</summary>
    public static (int Width, int Height) WindowedSize { get; internal set; } = (540, 960);

    /// <summary>True once <see cref="Quit"/> was called; the host ends the loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised after the host has switched full screen on or off.</summary>
    public static event Action<bool>? FullscreenChanged;

    internal static bool? PendingFullscreen { get; set; }

    public static void SetFullscreen(bool on) => PendingFullscreen = on;

    public static void ToggleFullscreen() => PendingFullscreen = !(PendingFullscreen ?? IsFullscreen);

    /// <summary>Ends the game after this frame, the same way as closing the window.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Carries out a pending full-screen request with <paramref name="apply"/> (null headless).</summary>
    internal static void ApplyPending(Action<bool>? apply)
    {
        if (PendingFullscreen is not bool on)
            return;
        PendingFullscreen = null;
        if (on == IsFullscreen)
            return;
        apply?.Invoke(on);
        IsFullscreen = on;
        FullscreenChanged?.Invoke(on);
    }
}
