/*
 * Turns a set of settings into the bytes of the settings file and back again, entirely in memory.
 * Writing sorts the entries, builds the text body, hashes its bytes and appends the hash as the
 * last line. Reading goes through the same layers from the outside in: header version, final line
 * break, checksum line, hash, UTF-8 decoding, then the entries line by line. The first check that
 * fails ends the read with a short reason, so the entry parser only sees text whose checksum
 * matched. No state is kept between calls.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// The settings file: UTF-8 text, one entry per line.
/// <code>
/// sinkhole-prefs 1
/// # comment lines are ignored
/// float	audio.music	0.75
/// int	progress.level	12
/// string	player.name	Zoë "the" builder
/// sha256	(64 hex digits)
/// </code>
/// Fields are separated by tabs (type, key, value); keys and text values use <see cref="SettingsText"/> escapes.
/// The last line is the SHA-256 of every byte before it, so a cut-short or damaged file is recognised.
/// </summary>
internal static class SettingsFileFormat
{
    /// <summary>
    /// Write stamps this number in the header, and TryRead accepts 1 up to this number with one and
    /// the same entry parser.
    /// </summary>
    public const int CurrentVersion = 1;

    /// <summary>Anything bigger is not something this game wrote.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The reading side repeats this text and the checksum tag as UTF-8 literals, so a change here
    /// must be made there too or written files will no longer load.
    /// </summary>
    private const string Header = "sinkhole-prefs ";
    private const string ChecksumTag = "sha256\t";
    private const string Comment = "# Sinkhole settings. The last line is a checksum: a file edited by hand is treated as damaged.";

    /// <summary>
    /// Throws on bad bytes instead of substituting U+FFFD, so damaged text is reported rather than
    /// loaded as altered settings. Encoding is equally strict: an unpaired surrogate makes Write
    /// throw.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The complete file for <paramref name="entries"/>, written in key order so files diff cleanly.</summary>
    public static byte[] Write(IReadOnlyCollection<SettingEntry> entries)
    {
        var sorted = new SettingEntry[entries.Count];
        int n = 0;
        foreach (SettingEntry entry in entries)
            sorted[n++] = entry;
        // Ordinal order does not depend on the machine's culture, so the same entries with
        // distinct keys give the same bytes everywhere.
        Array.Sort(sorted, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        var text = new StringBuilder(64 + (sorted.Length * 32));
        text.Append(Header).Append(CurrentVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append(Comment).Append('\n');
        foreach (SettingEntry entry in sorted)
            text.Append(entry.TypeName).Append('\t')
                .Append(SettingsText.Escape(entry.Key)).Append('\t')
                .Append(SettingsText.Escape(entry.ValueText)).Append('\n');

        // The hash must cover exactly these bytes, header and last line break included, because
        // TryRead hashes everything before the checksum line.
        byte[] body = StrictUtf8.GetBytes(text.ToString());
        byte[] trailer = Encoding.ASCII.GetBytes(ChecksumTag + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n");
        byte[] file = new byte[body.Length + trailer.Length];
        body.CopyTo(file, 0);
        trailer.CopyTo(file, body.Length);
        return file;
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says what is wrong in a few words.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out List<SettingEntry> entries, out string problem)
    {
        entries = [];
        if (file.IsEmpty)
            return Fail("the file is empty", out problem);

        int headerEnd = file.IndexOf((byte)'\n');
        if (!TryReadVersion(headerEnd < 0 ? file : file[..headerEnd], out int version))
            return Fail("it is not a Sinkhole settings file", out problem);
        // Checked before the checksum, so a file from a later format is reported as newer and not
        // as damaged.
        if (version > CurrentVersion)
            return Fail(string.Create(CultureInfo.InvariantCulture,
                $"it was written by a newer version of Sinkhole (format {version}, this build reads format {CurrentVersion})"), out problem);
        if (version < 1)
            return Fail(string.Create(CultureInfo.InvariantCulture, $"unknown format {version}"), out problem);

        if (file[^1] != (byte)'\n')
            return Fail("it is cut short (the last line is incomplete)", out problem);
        // The final line break is left out of the search, so this finds the one before the last
        // line. With only "sinkhole-prefs 1" and its line break, headerEnd is 16 and trailerStart
        // is 0, which the next test rejects because the header cannot double as the checksum line.
        int trailerStart = file[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> trailer = file[trailerStart..^1];
        if (trailerStart <= headerEnd || !trailer.StartsWith("sha256\t"u8))
            return Fail("it is cut short (the checksum line is missing)", out problem);

        ReadOnlySpan<byte> body = file[..trailerStart];
        Span<byte> actual = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, actual);
        if (!ChecksumMatches(trailer["sha256\t"u8.Length..], actual))
            return Fail("the checksum does not match (the file was cut short or changed)", out problem);

        string text;
        try
        {
            text = StrictUtf8.GetString(body[(headerEnd + 1)..]);
        }
        catch (DecoderFallbackException)
        {
            return Fail("it is not valid UTF-8 text", out problem);
        }
        return TryReadEntries(text, entries, out problem);
    }

    private static bool TryReadVersion(ReadOnlySpan<byte> headerLine, out int version)
    {
        version = 0;
        if (!headerLine.StartsWith("sinkhole-prefs "u8))
            return false;
        // Nine digits at most, so the largest value, 999999999, still fits an int. Signs and
        // spaces are refused by the range test.
        ReadOnlySpan<byte> digits = headerLine[Header.Length..];
        return digits.Length is > 0 and <= 9
            && digits.IndexOfAnyExceptInRange((byte)'0', (byte)'9') < 0
            && int.TryParse(Encoding.ASCII.GetString(digits), NumberStyles.None, CultureInfo.InvariantCulture, out version);
    }

    private static bool ChecksumMatches(ReadOnlySpan<byte> hexDigits, ReadOnlySpan<byte> actual)
    {
        // Two hex digits per byte: 32 hash bytes need exactly 64 characters. The comparison is by
        // byte, so upper-case digits do not match.
        if (hexDigits.Length != actual.Length * 2)
            return false;
        string expected = Convert.ToHexStringLower(actual);
        for (int i = 0; i < hexDigits.Length; i++)
        {
            if (hexDigits[i] != (byte)expected[i])
                return false;
        }
        return true;
    }

    private static bool TryReadEntries(string text, List<SettingEntry> entries, out string problem)
    {
        int lineNumber = 1;
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            lineNumber++;
            ReadOnlySpan<char> line = text.AsSpan(start, end - start);
            start = end + 1;
            // An entry starts with its type name, so a key beginning with '#' is never mistaken
            // for a comment.
            if (line.IsEmpty || line[0] == '#')
                continue;
            if (!TryReadEntry(line, out SettingEntry entry, out string lineProblem))
                return Fail(string.Create(CultureInfo.InvariantCulture, $"line {lineNumber}: {lineProblem}"), out problem);
            // Repeated keys are not merged; they stay in file order. When a later line fails, the
            // entries before it remain in the list, so the return value decides whether the list
            // counts.
            entries.Add(entry);
        }
        problem = "";
        return true;
    }

    private static bool TryReadEntry(ReadOnlySpan<char> line, out SettingEntry entry, out string problem)
    {
        entry = default;
        int firstTab = line.IndexOf('\t');
        int secondTab = firstTab < 0 ? -1 : line[(firstTab + 1)..].IndexOf('\t');
        if (secondTab < 0)
            return Fail("expected type, key and value separated by tabs", out problem);
        // The second search began after the first tab, so its result is shifted back to a position
        // in the line. For "int", "progress.level", "12" the tabs are at 3 and 14 + 4 = 18, and
        // the value starts at 19.
        secondTab += firstTab + 1;

        ReadOnlySpan<char> type = line[..firstTab];
        ReadOnlySpan<char> value = line[(secondTab + 1)..];
        // Escaping removes tabs from keys and values, so a raw tab here can only mean an extra
        // field.
        if (value.IndexOf('\t') >= 0)
            return Fail("too many fields", out problem);
        if (!SettingsText.TryUnescape(line[(firstTab + 1)..secondTab], out string key))
            return Fail("bad escape in the key", out problem);

        switch (type)
        {
            case "int":
                // A minus sign is allowed, but spaces, separators and values outside the int range
                // fail.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                    return Fail("not a whole number", out problem);
                entry = SettingEntry.ForInt(key, i);
                break;
            case "float":
                // This style also takes exponents, which the "R" format produces for large or tiny
                // values, such as 1E+10.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                    return Fail("not a number", out problem);
                entry = SettingEntry.ForFloat(key, f);
                break;
            case "string":
                if (!SettingsText.TryUnescape(value, out string s))
                    return Fail("bad escape in the text", out problem);
                entry = SettingEntry.ForString(key, s);
                break;
            default:
                return Fail("unknown type", out problem);
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Sets the reason and returns false, so a failed check can leave its method in one statement.
    /// </summary>
    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
