using System.Globalization;
using System.Text;

namespace Sinkhole.SafeText;

/// <summary>
/// Outside text (a stage record, a file name, what a client sent) made safe for one log line: a line break, a
/// terminal escape or a line separator in it could start a forged line or rewrite the terminal. Control and
/// invisible formatting characters (direction overrides, zero-width marks, line and paragraph separators), a half of a
/// character pair and the two non-characters are written as <c>\uXXXX</c>; a backslash and a double quote get a
/// backslash before them, so what is shown reads back to what was sent. Long text is cut, ending in "…".
/// </summary>
public static class LogSafe
{
    public const int DefaultMaxChars = 120;
    private const char Cut = '…';

    /// <summary><paramref name="text"/> escaped, at most <paramref name="maxChars"/> characters with the "…" (an escape or a character pair is never split).</summary>
    public static string Clean(string text, int maxChars = DefaultMaxChars)
    {
        var clean = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            int width = pair ? 2 : NeedsEscape(c) ? 6 : c is '\\' or '"' ? 2 : 1;
            int end = i + (pair ? 2 : 1);
            // What is left does not fit: the text so far (always room for the mark) and the mark.
            if (clean.Length + width > maxChars || (clean.Length + width == maxChars && end < text.Length))
                return clean.Append(Cut).ToString();
            if (pair)
                clean.Append(c).Append(text[++i]);
            else if (width == 6)
                clean.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else if (width == 2)
                clean.Append('\\').Append(c);
            else
                clean.Append(c);
        }
        return clean.ToString();
    }

    /// <summary>Control and invisible formatting characters, the line and paragraph separators, lone surrogates and the non-characters U+FFFE and U+FFFF.</summary>
    public static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c is '\uFFFE' or '\uFFFF'
        || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
