using System.Text;
using Raylib_cs;

namespace Sinkhole.Platform.UI;

/// <summary>
/// A label broken into lines for one font, size and width, kept until one of those or the text changes, so a
/// label that stays the same costs no measuring and no allocation from frame to frame.
/// </summary>
internal sealed class TextLines
{
    private string? _content;
    private float _pixelSize = -1f;
    private float _maxWidth = -1f;
    private bool _wrap;
    private Font _font;

    /// <summary>Each line as null-terminated UTF-8, as raylib takes it.</summary>
    public List<byte[]> Lines { get; } = [];

    public List<float> Widths { get; } = [];

    public void Update(string content, Font font, float pixelSize, float spacing, float maxWidth, bool wrap)
    {
        if (ReferenceEquals(content, _content) && pixelSize == _pixelSize && maxWidth == _maxWidth && wrap == _wrap
            && font.Texture.Id == _font.Texture.Id && font.BaseSize == _font.BaseSize)
            return;
        _content = content;
        _pixelSize = pixelSize;
        _maxWidth = maxWidth;
        _wrap = wrap;
        _font = font;
        Lines.Clear();
        Widths.Clear();
        foreach (string paragraph in content.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap)
            {
                Add(paragraph, font, pixelSize, spacing);
                continue;
            }
            Wrap(paragraph, font, pixelSize, spacing, maxWidth);
        }
    }

    private void Wrap(string paragraph, Font font, float pixelSize, float spacing, float maxWidth)
    {
        string[] words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (string word in words)
        {
            if (line.Length == 0)
            {
                line.Append(word);
                continue;
            }
            string candidate = line + " " + word;
            if (Measure(candidate, font, pixelSize, spacing) <= maxWidth)
            {
                line.Append(' ').Append(word);
                continue;
            }
            // A single word wider than the box stays on its own line rather than being cut.
            Add(line.ToString(), font, pixelSize, spacing);
            line.Clear().Append(word);
        }
        Add(line.ToString(), font, pixelSize, spacing);
    }

    private void Add(string line, Font font, float pixelSize, float spacing)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        Lines.Add(bytes);
        Widths.Add(Measure(line, font, pixelSize, spacing));
    }

    private static float Measure(string s, Font font, float pixelSize, float spacing) =>
        s.Length == 0 ? 0f : Raylib.MeasureTextEx(font, s, pixelSize, spacing).X;
}
