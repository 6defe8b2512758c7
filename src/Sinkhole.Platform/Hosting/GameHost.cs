using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.Video;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// Runs the frame loop, in a window or headless: one loop (<see cref="RunFrames"/>) with a driver for each
/// (<see cref="WindowFrames"/>, <see cref="HeadlessFrames"/>). It puts the systems (input, physics, and in a window
/// drawing) on <see cref="GameLoop.Current"/> at the start and again whenever a process reset has replaced the loop,
/// calls <see cref="HostOptions.Started"/>, then runs <see cref="GameLoop.RunFrame"/> until a stop condition holds. Each vibration shows as a short shake of the view.
/// Main thread only; one host at a time.
/// </summary>
public static class GameHost
{
    /// <summary>Longest frame time handed to the loop, so a stall (a dragged window, a debugger) is not replayed.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The game time of one frame in a deterministic run.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Exit code of a run whose picture (<see cref="HostOptions.ScreenshotPath"/>) could not be written.</summary>
    public const int ScreenshotNotWritten = 4;

    /// <summary>Frames a headless run without any stop condition runs (ten seconds of game time).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Whether an X11 or Wayland display is there to open a window on.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window, runs until it is closed (or <see cref="HostOptions.MaxFrames"/> / <see cref="HostOptions.ShouldStop"/>),
    /// then releases the GPU, the audio device and the window. SIGTERM and SIGINT stop it the same way. Returns 0,
    /// 1 when no window could be opened, or <see cref="ScreenshotNotWritten"/>.
    /// </summary>
    public static int RunWindowed(HostOptions options)
    {
        // raylib crashes the process when it cannot reach a display, so refuse first.
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Log.Error($"no display to open a window on ({noDisplay}); run under xvfb-run or headless.");
            return 1;
        }
        (int width, int height) = CheckedSize(options);
        ConfigFlags flags = ConfigFlags.Msaa4xHint;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        // The interface's font files are looked up while the window opens.
        UI.UiFonts.BeginLookup();
        NativeLogs.RouteWindowLibrary();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened.");
            return 1;
        }
        WindowState.IsOpen = true;
        SetWindowIcon(options.IconPath);
        // Borderless over the whole monitor keeps the desktop's video mode; the screen size follows the window.
        AppWindow.WindowedSize = (width, height);
        if (options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        AppWindow.IsFullscreen = options.Fullscreen;
        AppWindow.Switcher = static _ => Raylib.ToggleBorderlessWindowed();
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        NativeLogs.SilenceSoundLibrary();
        AudioSystem.Initialize();

        var renderer = new RaylibRenderer();
        // Escape is the game's to use (it pauses), not the window library's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        var input = new InputSystem(options.PointerSource ?? new RaylibPointerSource(), new RaylibDeviceSource()) { Recorder = options.Recorder };
        try
        {
            RunFrames(options, input, new WindowFrames(renderer, options.TargetFps, options.Deterministic), options.MaxFrames, options.Deterministic);
            if (options.ScreenshotPath is not null)
            {
                // One more picture of the final state, captured before it is shown.
                Screenshot.Request(options.ScreenshotPath);
                renderer.Draw();
                if (!Screenshot.LastWritten)
                {
                    Log.Error($"the screenshot '{options.ScreenshotPath}' was not written.");
                    return ScreenshotNotWritten;
                }
            }
            return HostExit.Code ?? 0;
        }
        finally
        {
            DetachFrom(GameLoop.Current, input, renderer);
            // No decoder may outlive the window it drew into.
            Facilities.Video.CloseAll();
            AppWindow.Switcher = null;
            renderer.Dispose();
            AudioSystem.Shutdown();
            WindowState.IsOpen = false;
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs fixed 1/60 s frames as fast as possible with no window, no GPU and no sound device: the screen is
    /// <see cref="HostOptions.Width"/> x <see cref="HostOptions.Height"/> and input comes from
    /// <see cref="HostOptions.PointerSource"/> (none: no pointer ever down). Without <see cref="HostOptions.MaxFrames"/>
    /// or <see cref="HostOptions.ShouldStop"/> it stops after <see cref="DefaultHeadlessFrames"/> frames; SIGTERM and SIGINT
    /// stop it after the current frame. Returns 0, or <see cref="ScreenshotNotWritten"/> when a picture was asked for.
    /// </summary>
    public static int RunHeadless(HostOptions options)
    {
        (int width, int height) = CheckedSize(options);
        Screen.SetWindowSize(width, height);
        int? maxFrames = options.MaxFrames;
        if (maxFrames is null && options.ShouldStop is null)
        {
            Log.Warning($"headless run without MaxFrames or ShouldStop; stopping after {DefaultHeadlessFrames} frames.");
            maxFrames = DefaultHeadlessFrames;
        }
        if (options.ScreenshotPath is not null)
            Log.Warning($"headless run: no picture for '{options.ScreenshotPath}' (screenshots need a window).");

        var input = new InputSystem(options.PointerSource ?? new ScriptedPointerSource([])) { Recorder = options.Recorder };
        try
        {
            RunFrames(options, input, new HeadlessFrames((width, height)), maxFrames, deterministic: true);
            return HostExit.Code ?? (options.ScreenshotPath is null ? 0 : ScreenshotNotWritten);
        }
        finally
        {
            DetachFrom(GameLoop.Current, input, null);
            Facilities.Video.CloseAll();
        }
    }

    /// <summary>
    /// The one frame loop of both hosts: puts the systems on the current loop (again whenever a process reset has
    /// replaced it), starts the game, then runs frames until a limit, a quit, a stop signal or the exit code.
    /// </summary>
    private static void RunFrames(HostOptions options, InputSystem input, IFrameDriver driver, int? maxFrames, bool deterministic)
    {
        using var shake = new ViewShake();
        using var signals = new StopSignals();
        GameLoop installed = Install(GameLoop.Current, input, driver.Renderer, deterministic);
        driver.Prepare();
        options.Started?.Invoke();
        int frames = 0;
        while (!driver.Closed && (maxFrames is null || frames < maxFrames) && !AppWindow.QuitRequested && !signals.StopRequested)
        {
            if (GameLoop.Current != installed)
                installed = Install(GameLoop.Current, input, driver.Renderer, deterministic);
            float dt = driver.BeginFrame();
            shake.Update(dt);
            installed.RunFrame(dt);
            frames++;
            if (HostExit.Code is not null || options.ShouldStop?.Invoke() == true)
                break;
        }
    }

    /// <summary>
    /// Puts <see cref="PhysicsWorld.Current"/> on the current loop as its physics and returns it (tests, tools, and
    /// the hosts' own start). Until then the loop's fixed steps run no physics.
    /// </summary>
    public static PhysicsWorld InstallPhysics()
    {
        PhysicsWorld world = PhysicsWorld.Current;
        GameLoop.Current.Physics = world;
        return world;
    }

    /// <summary>Everything a headless scene needs on the current loop: <see cref="InstallHeadlessInput"/> and
    /// <see cref="InstallPhysics"/>.</summary>
    public static InputSystem InstallHeadlessSystems(IPointerSource? source = null)
    {
        InstallPhysics();
        return InstallHeadlessInput(source);
    }

    /// <summary>Puts a fresh input system reading <paramref name="source"/> on the current loop (tests, tools).</summary>
    public static InputSystem InstallInput(IPointerSource source)
    {
        var input = new InputSystem(source);
        GameLoop.Current.Input = input;
        return input;
    }

    /// <summary>Puts headless input on the current loop: <paramref name="source"/>, or one with no pointer ever down.</summary>
    public static InputSystem InstallHeadlessInput(IPointerSource? source = null) =>
        InstallInput(source ?? new ScriptedPointerSource([]));

    private static GameLoop Install(GameLoop loop, InputSystem input, IRenderSystem? renderer, bool deterministic)
    {
        // Set again after a process reset, which turns it off.
        MainThreadQueue.OnDueFrames = deterministic;
        loop.Input = input;
        loop.Physics = PhysicsWorld.Current;
        if (renderer is not null)
            loop.Renderer = renderer;
        return loop;
    }

    /// <summary>
    /// Leaves the loop without systems that would touch a closed window (the physics stays: it touches none), and
    /// later work from other threads is no longer waited for (what is already reserved is still taken at a drain).
    /// </summary>
    private static void DetachFrom(GameLoop loop, InputSystem input, IRenderSystem? renderer)
    {
        MainThreadQueue.OnDueFrames = false;
        if (loop.Input == input)
            loop.Input = null;
        if (renderer is not null && loop.Renderer == renderer)
            loop.Renderer = null;
    }

    private static void SetWindowIcon(string? path)
    {
        if (path is null)
            return;
        if (!File.Exists(path))
        {
            Log.Warning($"window icon '{path}' not found; the desktop's default is shown.");
            return;
        }
        Image icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon))
        {
            Log.Warning($"window icon '{path}' could not be read; the desktop's default is shown.");
            return;
        }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }


    private static (int Width, int Height) CheckedSize(HostOptions options)
    {
        if (options.Width >= 1 && options.Height >= 1)
            return (options.Width, options.Height);
        Log.Warning($"host size {options.Width} x {options.Height} is not usable; using {Screen.DefaultWidth} x {Screen.DefaultHeight}.");
        return (Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
