using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Puts the portrait view centred in a window of another shape, with plain bars around it (see <see cref="Screen"/>).
/// The view is drawn straight into the window, clipped to its rectangle: the 3D view through a viewport of that
/// rectangle, the interface shifted onto it, so the window's multisampling smooths the view at every shape. A
/// window of exactly the view's shape is drawn as it is. Needs the window; main thread only.
/// </summary>
internal sealed class Letterbox
{
    private static readonly Raylib_cs.Color Bars = new(16, 18, 28, 255);

    private bool _active;

    /// <summary>Right after BeginDrawing: clears the bars and clips what follows (the scene's clear too) to the view.</summary>
    public void BeginView()
    {
        _active = Screen.IsLetterboxed;
        if (!_active)
            return;
        Raylib.ClearBackground(Bars);
        Raylib.BeginScissorMode(Screen.ViewX, Screen.ViewY, Screen.Width, Screen.Height);
        // GL counts viewport rows from the bottom of the window.
        Rlgl.Viewport(Screen.ViewX, Screen.WindowHeight - Screen.ViewY - Screen.Height, Screen.Width, Screen.Height);
    }

    /// <summary>Before the interface: the whole window again as viewport, with the view's corner as the origin.</summary>
    public void BeginOverlays()
    {
        if (!_active)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Screen.WindowWidth, Screen.WindowHeight);
        Raylib.BeginMode2D(new Camera2D(new Vector2(Screen.ViewX, Screen.ViewY), Vector2.Zero, 0f, 1f));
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
