namespace Sinkhole.Platform.Diagnostics;

/// <summary>Helpers for putting outside text (stage records, file contents) into log lines.</summary>
public static class LogText
{
    private const string Ellipsis = "...";

    /// <summary>
    /// <paramref name="text"/> cut to at most <paramref name="maxChars"/> characters with "..." at the end, never
    /// between the two halves of a character pair (an emoji): a half pair cannot be written as UTF-8.
    /// </summary>
    public static string Shorten(string text, int maxChars)
    {
        if (text.Length <= maxChars)
            return text;
        int keep = Math.Max(0, maxChars - Ellipsis.Length);
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
            keep--;
        return string.Concat(text.AsSpan(0, keep), Ellipsis);
    }

    /// <summary>
    /// Outside text for a log line: control and formatting characters escaped, cut to <paramref name="maxChars"/>
    /// (the web service's log lines use the same).
    /// </summary>
    public static string Clean(string text, int maxChars = Sinkhole.SafeText.LogSafe.DefaultMaxChars) => Sinkhole.SafeText.LogSafe.Clean(text, maxChars);

    /// <summary>An exception's message as a clause: without the final full stop, so it can go inside a sentence.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');
}
