/*
 * Turns one laid-out image into raylib calls. Draw computes the tinted colour, then picks a path
 * by the sprite's kind: textures go through DrawTexture, rounded rectangles through DrawRounded,
 * and the rest become a plain rectangle. Rectangles stay in bottom-left-origin pixels while they
 * are fitted and cut to the fill amount, and DrawContext.ToWindow flips them to raylib's top-left
 * origin last. No state is kept here between calls; the shapes and pictures come from
 * ShapeTextures and SpriteTextures.
 */
using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.UI;

/// <summary>raylib drawing of <see cref="Image"/>s: plain rectangles, the built-in shapes and pictures, whole or filled.</summary>
internal static class ImageDrawer
{
    public static void Draw(Image image, in GraphicItem item, in DrawContext context)
    {
        Color color = DrawContext.DrawColor(image.Color, item);
        // Leaving here skips the texture lookups as well as the drawing.
        if (color.A == 0)
            return;
        Sprite? sprite = image.Sprite;
        switch (sprite?.Kind)
        {
            // When the lookup fails the guard is false and the switch falls to the default case,
            // so the image shows as a plain rectangle in its colour.
            case SpriteKind.Picture when SpriteTextures.TryGet(sprite, out Texture2D picture):
                DrawTexture(image, item.ScreenRect, picture, color, context);
                break;
            case SpriteKind.Pixels when sprite.Pixels is not null:
                DrawTexture(image, item.ScreenRect, SpriteTextures.Get(sprite.Pixels), color, context);
                break;
            case SpriteKind.Circle:
                DrawTexture(image, item.ScreenRect, ShapeTextures.Disc, color, context);
                break;
            case SpriteKind.RoundedRectangle:
                // The fill is cut before rounding, so a partly filled bar has round corners at its
                // growing end too.
                DrawRounded(context.ToWindow(image.FillRect(item.ScreenRect)), sprite.CornerRadius * item.PixelScale, color);
                break;
            default:
                Rect fill = image.FillRect(item.ScreenRect);
                // The fill is tested, not the full rectangle, so a veil that is only partly filled
                // stays inside the view.
                if (CoversView(fill) && Screen.IsLetterboxed)
                    DrawOverWindow(color);
                else
                    Raylib.DrawRectangleRec(context.ToWindow(fill), color);
                break;
        }
    }

    /// <summary>A plain colour over the whole view is a veil: it dims the scene beside the view as well.</summary>
    private static bool CoversView(Rect r) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= Screen.Width - 0.5f && r.Y + r.Height >= Screen.Height - 0.5f;

    private static void DrawOverWindow(Color color)
    {
        Letterbox.BeginWholeWindow();
        // The negative offsets reach back from the view's corner to the window's corner.
        Raylib.DrawRectangleRec(new Rectangle(-Screen.ViewX, -Screen.ViewY, Screen.WindowWidth, Screen.WindowHeight), color);
        Letterbox.EndWholeWindow();
    }

    /// <summary>A texture stretched over the rectangle (or fitted, keeping its shape); a fill cuts texture and rectangle alike.</summary>
    private static void DrawTexture(Image image, Rect full, Texture2D texture, Color color, in DrawContext context)
    {
        // Fitting comes before the fill, so the fill amount is a share of the fitted picture and
        // not of the empty margins.
        if (image.PreserveAspect && texture.Height > 0 && full.Height > 0f)
            full = Fit(full, (float)texture.Width / texture.Height);
        Rect drawn = image.FillRect(full);
        if (drawn.Width <= 0f || drawn.Height <= 0f)
            return;
        float u = full.Width > 0f ? drawn.Width / full.Width : 0f;
        float v = full.Height > 0f ? drawn.Height / full.Height : 0f;
        // Vertical fills keep the bottom of the picture; the texture's rows run top to bottom.
        var source = new Rectangle(0f, texture.Height * (1f - v), texture.Width * u, texture.Height * v);
        Raylib.DrawTexturePro(texture, source, context.ToWindow(drawn), Vector2.Zero, 0f, color);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        float w = r.Width, h = r.Height;
        // A 200 x 100 rectangle with aspect 1 is too wide (2 > 1): the width becomes 100 and the
        // picture starts 50 pixels in.
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>Corners from the disc texture's quarters, the rest as three plain bands that do not overlap.</summary>
    private static void DrawRounded(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        // Capped at half the shorter side so corners never overlap: a 100 x 40 rectangle with
        // radius 26 gets 20, leaving a 60-pixel inner band and no middle one.
        float k = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (k < 0.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        Texture2D disc = ShapeTextures.Disc;
        float half = ShapeTextures.Size * 0.5f;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        Corner(disc, new Rectangle(0f, 0f, half, half), new Rectangle(x0, y0, k, k), color);
        Corner(disc, new Rectangle(half, 0f, half, half), new Rectangle(x1 - k, y0, k, k), color);
        Corner(disc, new Rectangle(0f, half, half, half), new Rectangle(x0, y1 - k, k, k), color);
        Corner(disc, new Rectangle(half, half, half, half), new Rectangle(x1 - k, y1 - k, k, k), color);
        // Overlapping bands would blend a translucent colour twice, so these two span only the gap
        // between corners.
        float inner = r.Width - 2f * k;
        if (inner > 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(x0 + k, y0, inner, k), color);
            Raylib.DrawRectangleRec(new Rectangle(x0 + k, y1 - k, inner, k), color);
        }
        float middle = r.Height - 2f * k;
        if (middle > 0f)
            Raylib.DrawRectangleRec(new Rectangle(x0, y0 + k, r.Width, middle), color);
    }

    private static void Corner(Texture2D disc, Rectangle source, Rectangle dest, Color color) =>
        Raylib.DrawTexturePro(disc, source, dest, Vector2.Zero, 0f, color);
}
