using Sinkhole.Platform.Devices;

namespace Sinkhole.Platform.Hosting;

/// <summary>How <see cref="GameHost"/> runs the frame loop.</summary>
public sealed class HostOptions
{
    /// <summary>Window (or headless screen) width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window (or headless screen) height in pixels.</summary>
    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Sinkhole";

    /// <summary>A PNG shown as the window's icon; a missing or unreadable file leaves the desktop's default.</summary>
    public string? IconPath { get; init; }
    /// <summary>A borderless window over the whole monitor.</summary>
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the window aims for (vertical sync stays off); 0 or less runs as fast as possible.
    /// A positive <see cref="Core.Time.TargetFrameRate"/> set by the game later takes over.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Asked after every frame; true stops the loop.</summary>
    public Func<bool>? ShouldStop { get; init; }

    /// <summary>Capture the last frame to this PNG file when the loop stops (windowed only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Replaces the window's mouse and touch input (a scripted replay); headless runs without one get no input.</summary>
    public IPointerSource? PointerSource { get; init; }

    /// <summary>Writes the session's input as a replayable script (see <see cref="InputRecorder"/>).</summary>
    public InputRecorder? Recorder { get; init; }

    /// <summary>
    /// A deterministic run in a window (scripted or recorded): every frame hands the loop 1/60 s, as headless runs
    /// do, and work from other threads is taken on due frames (<see cref="Core.MainThreadQueue.OnDueFrames"/>).
    /// Headless runs are always deterministic.
    /// </summary>
    public bool Deterministic { get; init; }

    /// <summary>Runs once the window and systems are ready, before the first frame (load the first scene here).</summary>
    public Action? Started { get; init; }
}
