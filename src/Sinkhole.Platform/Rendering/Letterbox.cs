using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Draws the portrait view off-screen when it does not fill the window, then places it centred with plain bars
/// around it (see <see cref="Screen"/>). A window of exactly the view's shape draws straight to the screen. Needs
/// the window; main thread only.
/// </summary>
internal sealed class Letterbox : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(16, 18, 28, 255);

    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _drawing;

    /// <summary>Starts the frame's drawing into the view; call right after BeginDrawing.</summary>
    public void Begin()
    {
        _drawing = Screen.IsLetterboxed;
        if (!_drawing)
            return;
        if (!_hasTarget || _target.Texture.Width != Screen.Width || _target.Texture.Height != Screen.Height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the view and puts it on the window between the bars; call before anything that reads the window.</summary>
    public void End()
    {
        if (!_drawing)
            return;
        _drawing = false;
        Raylib.EndTextureMode();
        Raylib.ClearBackground(Bars);
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(Screen.ViewX, Screen.ViewY, Screen.Width, Screen.Height);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_hasTarget && WindowState.IsOpen)
            Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
