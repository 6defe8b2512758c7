using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using CoreColor = Sinkhole.Platform.Core.Color;
using RlImage = Raylib_cs.Image;

namespace Sinkhole.Platform.Video;

/// <summary>
/// The interface element a <see cref="VideoPlayer"/> shows its pictures in: the latest frame, fitted into the
/// element's rectangle keeping the clip's shape, over <see cref="Graphic.Color"/> (the bars). Before the first
/// frame, and for a file that cannot be played, a still placeholder: the bars with a play sign in the middle.
/// Hit by the pointer over its rectangle only when <see cref="Graphic.RaycastTarget"/> is set (off by default).
/// </summary>
public sealed class VideoSurface : Graphic
{
    private Texture2D _texture;
    private int _textureWindow = -1;
    private int _uploadedVersion = -1;

    public VideoSurface() : base(raycastTarget: false) => Color = new CoreColor(0.08f, 0.09f, 0.14f);

    /// <summary>The player whose pictures are shown.</summary>
    public VideoPlayer? Player { get; set; }

    /// <summary>Colour of the placeholder's play sign.</summary>
    public CoreColor PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    internal override void Draw(in GraphicItem item, in DrawContext context)
    {
        Raylib_cs.Color bars = DrawContext.DrawColor(Color, item);
        Rectangle full = context.ToWindow(item.ScreenRect);
        if (bars.A > 0)
            Raylib.DrawRectangleRec(full, bars);
        VideoPlayer? player = Player is not null && Player.IsAlive ? Player : null;
        player?.ReportViewPixels((int)MathF.Ceiling(full.Width), (int)MathF.Ceiling(full.Height));
        if (player?.CurrentFrame is byte[] frame && Upload(player, frame))
        {
            Rect fit = Fit(item.ScreenRect, (float)player.FrameWidth / player.FrameHeight);
            var source = new Rectangle(0f, 0f, player.FrameWidth, player.FrameHeight);
            Raylib_cs.Color tint = DrawContext.DrawColor(CoreColor.White, item);
            Raylib.DrawTexturePro(_texture, source, context.ToWindow(fit), Vector2.Zero, 0f, tint);
            return;
        }
        DrawPlaySign(full, DrawContext.DrawColor(PlaceholderColor, item));
    }

    private unsafe bool Upload(VideoPlayer player, byte[] frame)
    {
        int window = UiGpuResources.WindowGeneration;
        bool sizeChanged = _texture.Width != player.FrameWidth || _texture.Height != player.FrameHeight;
        if (_textureWindow != window || sizeChanged || _texture.Id == 0)
        {
            if (_textureWindow == window && _texture.Id != 0)
                Raylib.UnloadTexture(_texture);
            fixed (byte* data = frame)
            {
                var image = new RlImage
                {
                    Data = data,
                    Width = player.FrameWidth,
                    Height = player.FrameHeight,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _textureWindow = window;
            _uploadedVersion = player.FrameVersion;
            return _texture.Id != 0;
        }
        if (_uploadedVersion != player.FrameVersion)
        {
            fixed (byte* data = frame)
                Raylib.UpdateTexture(_texture, data);
            _uploadedVersion = player.FrameVersion;
        }
        return true;
    }

    private static void DrawPlaySign(Rectangle r, Raylib_cs.Color color)
    {
        if (color.A == 0)
            return;
        float size = MathF.Min(r.Width, r.Height) * 0.22f;
        if (size < 2f)
            return;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Raylib.DrawCircleLinesV(c, size, color);
        float k = size * 0.45f;
        // Counter-clockwise in window space, as raylib fills triangles.
        Raylib.DrawTriangle(new Vector2(c.X - k * 0.6f, c.Y - k), new Vector2(c.X - k * 0.6f, c.Y + k), new Vector2(c.X + k, c.Y), color);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (!(aspect > 0f) || !(r.Height > 0f))
            return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>Frees the texture (the window is still open when objects are destroyed at the end of a frame).</summary>
    private protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_texture.Id != 0 && _textureWindow == UiGpuResources.WindowGeneration && WindowState.IsOpen)
            Raylib.UnloadTexture(_texture);
        _texture = default;
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _texture = default;
        _textureWindow = -1;
        _uploadedVersion = -1;
    }
}
