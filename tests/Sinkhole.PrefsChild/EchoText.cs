using System.Globalization;

namespace Sinkhole.PrefsChild;

/// <summary>
/// The text saved beside each counter value. Several kilobytes, so a save spans more than one disk page and
/// a torn write would show, with tabs, line breaks and non-ASCII letters to go through the escaping.
/// The settings tests compute the same text to check what they load.
/// </summary>
public static class EchoText
{
    public static string For(int counter) =>
        string.Create(CultureInfo.InvariantCulture, $"{counter}\t#{counter}\n")
        + new string((char)('à' + (counter % 20)), 2000 + (counter % 1500))
        + string.Create(CultureInfo.InvariantCulture, $"\r\n{counter}");
}
