using System.Text;

namespace Sinkhole.Service.Store;

/// <summary>
/// What the store accepts, held to what the game itself accepts: a value the game would refuse or misuse never
/// reaches it. Each check answers null when the value is fine, else a message for the operator's form. The store
/// runs them on every write (and refuses with <see cref="StoreRefusedException"/>); the console may run them first
/// to show the message beside the field.
/// </summary>
public static class StoreRules
{
    public const int MaxTitleLength = 200;
    public const int MaxCatalogueRecords = 50;
    public const int MaxNameBytes = 255;
    public const int MaxOperatorNameLength = 64;
    public const int MinPasswordLength = 12;

    // Far above any typed or generated password, and small enough that hashing one costs nothing.
    public const int MaxPasswordLength = 1024;

    public static string? CheckPriorities(Priorities p) =>
        CheckPriority("ratepriority", p.Rate) ?? CheckPriority("adspriority", p.Ads) ?? CheckPriority("zorvadspriority", p.Zorv);

    private static string? CheckPriority(string name, int value) =>
        value is >= Priorities.Min and <= Priorities.Max ? null : $"{name} must be a whole number from 0 to 10";

    /// <summary>Dot-separated segments of ASCII letters, digits and '_', each starting with a letter (as the game reads a store link).</summary>
    public static string? CheckPackageName(string? name) =>
        IsPackageName(name) ? null : "a package name is dot-separated parts of letters, digits and '_', each starting with a letter (io.sinkhole.game)";

    /// <summary>
    /// A bare file name the game will cache: not "." or "..", no separator, no leading '-', no control or invisible
    /// formatting character (a line separator or a direction override would forge a log line or hide the real name),
    /// at most 255 bytes.
    /// </summary>
    public static string? CheckVideoName(string? name) =>
        IsVideoName(name) ? null : "a video name is a plain file name (no '/' or '\\', not starting with '-', no control or formatting characters, at most 255 bytes), such as marble_drift.mp4";

    public static string? CheckTitle(string? title)
    {
        if (string.IsNullOrWhiteSpace(title))
            return "a title is needed";
        if (title.Length > MaxTitleLength)
            return $"a title is at most {MaxTitleLength} characters";
        return title.Any(IsControlOrFormat) ? "a title may not hold control or formatting characters" : null;
    }

    /// <summary>The iOS store id is carried along only: empty, or digits.</summary>
    public static string? CheckIosId(string? id) =>
        id is not null && id.Length <= 20 && id.All(char.IsAsciiDigit) ? null : "an iOS id is empty or digits only";

    public static string? CheckHouseAd(HouseAd ad) =>
        CheckTitle(ad.Title) ?? CheckPackageName(ad.PackageName) ?? CheckIosId(ad.IosId) ?? CheckVideoName(ad.VideoName);

    public static string? CheckOperatorName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxOperatorNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')
            ? null
            : $"an operator name is 1 to {MaxOperatorNameLength} letters, digits, '.', '_' or '-'";

    public static string? CheckPassword(string? password) =>
        password is null || password.Length < MinPasswordLength ? $"a password is at least {MinPasswordLength} characters"
            : password.Length > MaxPasswordLength ? $"a password is at most {MaxPasswordLength} characters"
            : null;

    public static bool IsPackageName(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxNameBytes)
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

    public static bool IsVideoName(string? name)
    {
        // The game's cache keeps its catalogue beside the videos under this name.
        if (string.IsNullOrEmpty(name) || name is "." or ".." or "adsData.json" || name[0] == '-')
            return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' || IsControlOrFormat(c) || c is '\uFFFE' or '\uFFFF')
                return false;
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetByteCount(name) <= MaxNameBytes;
        }
        catch (EncoderFallbackException)
        {
            return false; // a lone surrogate has no file name form
        }
    }

    /// <summary>Control characters and the invisible formatting ones (direction overrides, line and paragraph separators).</summary>
    public static bool IsControlOrFormat(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;
}
