using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// What the game asks of the window: full screen on or off, and quitting. A window host carries full-screen
/// requests out between frames; without one (headless, tests) full screen is only a state that changes at once,
/// so the same game code runs everywhere.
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

    /// <summary>Switches the real window; set by the window host while it runs.</summary>
    internal static Action<bool>? Switcher { get; set; }

    /// <summary>Whether the window covers the whole monitor (as last carried out by the host).</summary>
    public static bool IsFullscreen { get; internal set; }

    /// <summary>Width and height of the window when it is not full screen.</summary>
    public static (int Width, int Height) WindowedSize { get; internal set; } = (540, 960);

    /// <summary>True once <see cref="Quit"/> was called; the host ends the loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised after the host has switched full screen on or off.</summary>
    public static event Action<bool>? FullscreenChanged;

    internal static bool? PendingFullscreen { get; set; }

    public static void SetFullscreen(bool on)
    {
        PendingFullscreen = on;
        if (Switcher is null)
            ApplyPending();
    }

    public static void ToggleFullscreen() => SetFullscreen(!(PendingFullscreen ?? IsFullscreen));

    /// <summary>Ends the game after this frame, the same way as closing the window.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Carries out a pending full-screen request (the window host, between frames).</summary>
    internal static void ApplyPending()
    {
        if (PendingFullscreen is not bool on)
            return;
        PendingFullscreen = null;
        if (on == IsFullscreen)
            return;
        Switcher?.Invoke(on);
        IsFullscreen = on;
        FullscreenChanged?.Invoke(on);
    }
}
