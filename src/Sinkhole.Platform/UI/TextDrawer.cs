/*
 * Draws one label: works out its pixel size, has it broken into lines, then places each line by
 * the alignment. Text.Fit may shrink the size, and Text.Lines keeps the breaking between frames,
 * so the size must be final before the font, spacing and lines are asked for.
 */
using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.UI;

/// <summary>raylib drawing of <see cref="Text"/> labels: lines placed by the alignment, snapped to whole pixels.</summary>
internal static class TextDrawer
{
    private const float LineHeight = 1.2f;

    public static unsafe void Draw(Text text, in GraphicItem item, in DrawContext context)
    {
        string content = text.Content ?? "";
        if (content.Length == 0)
            return;
        Color color = DrawContext.DrawColor(text.Color, item);
        if (color.A == 0)
            return;
        float px = text.FontSize * item.PixelScale;
        if (px < 1f)
            return;
        Rectangle box = context.ToWindow(item.ScreenRect);
        if (text.MaxLines > 0)
            px = text.Fit.PixelSize(text, content, px, box.Width);
        Font font = UiFonts.Get(text.Bold, px);
        float spacing = UiFonts.Spacing(font, px);
        TextLines lines = text.Lines;
        lines.Update(content, font, px, spacing, box.Width, text.WrapWords);

        float lineStep = px * LineHeight;
        // The last line adds only its own height, not a full step: 3 lines at 20 px make 20 + 2 x
        // 24 = 68.
        float total = px + (lines.Lines.Count - 1) * lineStep;
        (int column, int row) = Split(text.Alignment);
        // Text taller than the box gets a negative middle offset and spills equally above and
        // below.
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
        for (int i = 0; i < lines.Lines.Count; i++, y += lineStep)
        {
            float w = lines.Widths[i];
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) * 0.5f,
                _ => box.X + box.Width - w,
            };
            fixed (byte* utf8 = lines.Lines[i])
                Raylib.DrawTextEx(font, (sbyte*)utf8, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
        }
    }

    /// <summary>Column 0..2 (left, centre, right) and row 0..2 (top, middle, bottom).</summary>
    private static (int Column, int Row) Split(TextAlignment a)
    {
        // Relies on the enum's order, rows of three: MiddleRight is 5, so column 2, row 1.
        // Undefined values fall to the centre.
        int i = (int)a;
        return i is >= 0 and <= 8 ? (i % 3, i / 3) : (1, 1);
    }
}
