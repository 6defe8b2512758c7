/*
 * Takes the build's informational version once, when the type initialises, and reduces it to the
 * short plain text that PlayStats.Flush writes into each batch.
 */
using System.Reflection;

namespace Sinkhole.Stats;

/// <summary>The game's version as the statistics name it ("1.0.0").</summary>
public static class GameVersion
{
    public static readonly string Text = Read();

    private static string Read()
    {
        string? informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        string version = (informational ?? "1.0.0").Split('+')[0];
        // "1.2.0-beta+abc" gives "1.2.0-beta"; an empty text, one over 32 characters or one with a
        // space or underscore gives "1.0.0".
        return version.Length is > 0 and <= 32 && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-') ? version : "1.0.0";
    }
}
