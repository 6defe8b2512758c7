using System.Globalization;
using System.Text;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// Backslash escaping for keys and text values in the settings file. Everything printable, including
/// non-ASCII letters, quotes and '|', is kept as is so the file stays readable; only what would break the
/// one-entry-per-line layout (tab, line breaks, control characters, lone surrogates, backslash) is escaped.
/// </summary>
internal static class SettingsText
{
    public static string Escape(string text)
    {
        int first = FirstCharNeedingEscape(text);
        if (first < 0)
            return text;

        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            switch (c)
            {
                case '\\': builder.Append(@"\\"); break;
                case '\t': builder.Append(@"\t"); break;
                case '\n': builder.Append(@"\n"); break;
                case '\r': builder.Append(@"\r"); break;
                default:
                    if (NeedsUnicodeEscape(c))
                        builder.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        builder.Append(c);
                    break;
            }
        }
        return builder.ToString();
    }

    /// <summary>Reverses <see cref="Escape"/>; false on a malformed escape.</summary>
    public static bool TryUnescape(ReadOnlySpan<char> text, out string result)
    {
        if (text.IndexOf('\\') < 0)
        {
            result = text.ToString();
            return true;
        }

        var builder = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }
            if (i + 1 >= text.Length)
                return Fail(out result);
            char code = text[++i];
            switch (code)
            {
                case '\\': builder.Append('\\'); break;
                case 't': builder.Append('\t'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                case 'u':
                    if (i + 4 >= text.Length
                        || !int.TryParse(text.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int unit))
                        return Fail(out result);
                    builder.Append((char)unit);
                    i += 4;
                    break;
                default:
                    return Fail(out result);
            }
        }
        result = builder.ToString();
        return true;
    }

    private static int FirstCharNeedingEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (c is '\\' or '\t' or '\n' or '\r' || NeedsUnicodeEscape(c))
                return i;
        }
        return -1;
    }

    // Control characters would be invisible in an editor, and a lone surrogate cannot be stored as UTF-8.
    private static bool NeedsUnicodeEscape(char c) => c < ' ' || c == '\u007f' || char.IsSurrogate(c);

    private static bool Fail(out string result)
    {
        result = "";
        return false;
    }
}
