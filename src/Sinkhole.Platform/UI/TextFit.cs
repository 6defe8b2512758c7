using Raylib_cs;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The size a label with <see cref="Text.MaxLines"/> is drawn at: its own size when it fits, else the largest of
/// a few smaller steps that does. Worked out once per text, size and box, so a still label measures nothing.
/// </summary>
internal sealed class TextFit
{
    private const int Steps = 8;
    private string? _content;
    private float _pixelSize = -1f;
    private float _width = -1f;
    private int _maxLines;
    private bool _bold;
    private float _fitted;
    private readonly TextLines _trial = new();

    /// <summary>The pixel size chosen last (for tests and tools).</summary>
    internal float Chosen => _fitted;

    public float PixelSize(Text text, string content, float pixelSize, float width)
    {
        if (ReferenceEquals(content, _content) && pixelSize == _pixelSize && width == _width && text.MaxLines == _maxLines
            && text.Bold == _bold)
            return _fitted;
        _content = content;
        _pixelSize = pixelSize;
        _width = width;
        _maxLines = text.MaxLines;
        _bold = text.Bold;
        _fitted = pixelSize * 0.5f;
        // From the label's own size down to half of it: the first step at which every line fits wins.
        for (int i = 0; i <= Steps; i++)
        {
            float px = pixelSize * (1f - 0.5f * i / Steps);
            Font font = UiFonts.Get(text.Bold, px);
            _trial.Update(content, font, px, UiFonts.Spacing(font, px), width, text.WrapWords);
            if (Fits(_trial, text.MaxLines, width))
            {
                _fitted = px;
                break;
            }
        }
        return _fitted;
    }

    private static bool Fits(TextLines lines, int maxLines, float width)
    {
        if (lines.Lines.Count > maxLines)
            return false;
        foreach (float w in lines.Widths)
        {
            if (w > width + 0.5f)
                return false;
        }
        return true;
    }
}
