/*
 * Decides whether a text may be handed to the desktop as an address, and gives the reason when
 * not. DesktopUrlOpener asks it before starting its program; the tests run in order, and the first
 * that fails sets the reason.
 */
namespace Sinkhole.Platform.Outside;

/// <summary>The shape an address must have before it leaves the game: absolute, an allowed scheme, no spaces or control characters.</summary>
public static class UrlCheck
{
    public const int MaxLength = 2048;

    public static bool IsOpenable(string? url, IReadOnlyCollection<string> schemes, out string why)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength)
        {
            why = "empty or too long";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                why = "holds a space or a control character";
                return false;
            }
        }
        int colon = url.IndexOf(':');
        // Covers a missing colon (-1) and a leading one (0).
        if (colon <= 0 || !char.IsAsciiLetter(url[0]))
        {
            why = "has no scheme";
            return false;
        }
        string scheme = url[..colon];
        // A colon further along does not make a scheme: "example/a:b" gives "example/a", refused
        // for its slash.
        foreach (char c in scheme)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.'))
            {
                why = "has no scheme";
                return false;
            }
        }
        foreach (string allowed in schemes)
        {
            if (string.Equals(allowed, scheme, StringComparison.OrdinalIgnoreCase))
            {
                why = "";
                // A successful parse skips Fail and keeps the empty reason; otherwise Fail
                // overwrites it and returns false.
                return Uri.TryCreate(url, UriKind.Absolute, out _) || Fail(out why);
            }
        }
        why = $"scheme '{scheme}' is not one the game opens";
        return false;
    }

    private static bool Fail(out string why)
    {
        why = "is not an address";
        return false;
    }
}
