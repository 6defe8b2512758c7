using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Puts the portrait view centred in a window of another shape (see <see cref="Screen"/>). The 3D scene is drawn
/// straight into the window through a viewport of the scene's rectangle (the whole window when it is wider than
/// the view, else the view with plain bars above and below); the interface is shifted onto the view and clipped
/// to it, so a panel parked beside the view stays out of sight. Everything is drawn into the window itself, so its
/// multisampling smooths the picture at every shape. A window of exactly the view's shape is drawn as it is.
/// Needs the window; main thread only.
/// </summary>
internal sealed class Letterbox
{
    private static readonly Raylib_cs.Color Bars = new(16, 18, 28, 255);

    private bool _active;

    /// <summary>Right after BeginDrawing: clears the bars, if any, and clips what follows (the scene's clear too) to the scene.</summary>
    public void BeginView()
    {
        _active = Screen.IsLetterboxed;
        if (!_active)
            return;
        if (Screen.HasBars)
        {
            Raylib.ClearBackground(Bars);
            Raylib.BeginScissorMode(Screen.SceneX, Screen.SceneY, Screen.SceneWidth, Screen.SceneHeight);
        }
        // GL counts viewport rows from the bottom of the window.
        Rlgl.Viewport(Screen.SceneX, Screen.WindowHeight - Screen.SceneY - Screen.SceneHeight, Screen.SceneWidth, Screen.SceneHeight);
    }

    /// <summary>Before the interface: the whole window again as viewport, with the view's corner as the origin, clipped to the view.</summary>
    public void BeginOverlays()
    {
        if (!_active)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Screen.WindowWidth, Screen.WindowHeight);
        if (!Screen.HasBars)
            Raylib.BeginScissorMode(Screen.ViewX, Screen.ViewY, Screen.Width, Screen.Height);
        Raylib.BeginMode2D(new Camera2D(new Vector2(Screen.ViewX, Screen.ViewY), Vector2.Zero, 0f, 1f));
    }

    /// <summary>
    /// While the interface is drawn: what follows, until <see cref="EndWholeWindow"/>, is not clipped to the view
    /// (a veil over the whole window), in the same coordinates. Flushes what was drawn before and after, so keep it
    /// to a few calls a frame.
    /// </summary>
    public static void BeginWholeWindow()
    {
        if (!Screen.IsLetterboxed)
            return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    public static void EndWholeWindow()
    {
        if (!Screen.IsLetterboxed)
            return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(Screen.ViewX, Screen.ViewY, Screen.Width, Screen.Height);
    }

    /// <summary>After the interface, before anything reads the window (a screenshot).</summary>
    public void End()
    {
        if (!_active)
            return;
        _active = false;
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }
}
