using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>
/// One graphic as laid out this moment: its window rectangle (pixels, bottom-left origin), window pixels per
/// reference unit at its place (canvas scale times element scales), the groups above it and its button tint.
/// </summary>
internal readonly record struct GraphicItem(Graphic Graphic, Rect ScreenRect, float PixelScale, GroupState Group, Color Tint);
