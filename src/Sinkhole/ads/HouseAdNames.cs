using System.Text;

namespace Sinkhole.Ads;

/// <summary>
/// What the catalogue's texts must look like before they touch the disk or leave the game. The service is outside
/// the game: a video name becomes a file in the cache directory and an address, a package name goes into a store
/// link handed to the desktop, so both are held to a narrow form.
/// </summary>
public static class HouseAdNames
{
    /// <summary>Longest file name the file systems here take, in bytes.</summary>
    public const int MaxFileNameBytes = 255;

    /// <summary>
    /// A bare file name for the cache: not empty, not "." or "..", no path separator, no leading '-' (never read
    /// as an option), no control characters, at most 255 bytes, and not the catalogue's own file.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name[0] == '-')
            return false;
        if (name == AdsData.CatalogueFileName)
            return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' || c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar || char.IsControl(c))
                return false;
        }
        if (name.AsSpan().IndexOfAny('\uFFFE', '\uFFFF') >= 0)
            return false;
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetByteCount(name) <= MaxFileNameBytes;
        }
        catch (EncoderFallbackException)
        {
            return false; // a lone surrogate has no file name form
        }
    }

    /// <summary>A package name: dot-separated segments of ASCII letters, digits and '_', each starting with a letter.</summary>
    public static bool IsPackageName(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxFileNameBytes)
            return false;
        bool segmentStart = true;
        foreach (char c in id)
        {
            if (c == '.')
            {
                if (segmentStart)
                    return false;
                segmentStart = true;
                continue;
            }
            if (segmentStart ? !char.IsAsciiLetter(c) : !(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
            segmentStart = false;
        }
        return !segmentStart;
    }
}
