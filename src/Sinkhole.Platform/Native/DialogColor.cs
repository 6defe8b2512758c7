using System.Globalization;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Native;

/// <summary>Colour texts as the rate plugin reads them: '#' and six hexadecimal digits (eight with alpha).</summary>
public static class DialogColor
{
    /// <summary>
    /// The colour of <paramref name="text"/>, or <paramref name="fallback"/> when it is empty (the dialog's own
    /// choice, logged as information) or malformed (logged as a warning).
    /// </summary>
    public static Color Parse(string? text, Color fallback, string what)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Info($"rate dialog: no {what} colour given; using the dialog's own");
            return fallback;
        }
        if (TryParse(text, out Color c))
            return c;
        Log.Warning($"rate dialog: {what} colour '{text}' is not '#' and six hexadecimal digits; using the dialog's own");
        return fallback;
    }

    public static bool TryParse(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
