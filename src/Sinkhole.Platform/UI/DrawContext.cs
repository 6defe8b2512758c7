using Raylib_cs;
using Sinkhole.Platform.Rendering;
using CoreColor = Sinkhole.Platform.Core.Color;

namespace Sinkhole.Platform.UI;

/// <summary>What drawing a graphic needs beyond the graphic: the flip from y-up layout pixels to raylib's window pixels.</summary>
internal readonly record struct DrawContext(int ScreenHeight)
{
    /// <summary>A layout rectangle (bottom-left origin) as raylib's (top-left origin).</summary>
    public Rectangle ToWindow(Rect r) => new(r.X, ScreenHeight - r.Y - r.Height, r.Width, r.Height);

    /// <summary>The graphic's colour as drawn: its own, times its button tint, times the alpha of the groups above.</summary>
    public static Color DrawColor(CoreColor color, in GraphicItem item)
    {
        CoreColor t = item.Tint;
        var c = new CoreColor(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A * item.Group.Alpha);
        return RaylibConversion.ToRaylib(c);
    }
}
