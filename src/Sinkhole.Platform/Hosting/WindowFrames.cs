using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// Frames in the open window: the full-screen switch, the window's size and the frame rate the game asks for are
/// followed before each frame; the frame time is the window's (capped) or, in a deterministic run and while <see cref="Time.FixedFrames"/>, 1/60 s.
/// </summary>
internal sealed class WindowFrames(RaylibRenderer renderer, int hostTargetFps, bool deterministic) : IFrameDriver
{
    // What the game had asked for when the frames began (its start may set one); only later changes are applied.
    private int? _targetFrameRate;

    public IRenderSystem? Renderer => renderer;

    public bool Closed => Raylib.WindowShouldClose();

    public void Prepare() => FollowWindowSize();

    public float BeginFrame()
    {
        AppWindow.ApplyPending();
        if (!AppWindow.IsFullscreen)
            AppWindow.WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _targetFrameRate ??= Time.TargetFrameRate;
        if (Time.TargetFrameRate != _targetFrameRate)
        {
            // The game may ask for a rate; "as fast as possible" (the clock's default) leaves the host's.
            int rate = Time.TargetFrameRate;
            _targetFrameRate = rate;
            Raylib.SetTargetFPS(rate > 0 ? rate : Math.Max(0, hostTargetFps));
        }
        FollowWindowSize();
        return deterministic || Time.FixedFrames ? GameHost.FixedFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, GameHost.MaxFrameTime);
    }

    private static void FollowWindowSize() => Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
