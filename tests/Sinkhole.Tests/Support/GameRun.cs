using System.Text.Json;
using Sinkhole.App;

namespace Sinkhole.Tests.Support;

/// <summary>The game as its command line starts it, in this process, with standard output captured.</summary>
internal static class GameRun
{
    /// <summary>Parses <paramref name="args"/> (a bad command line fails the test) and runs the game.</summary>
    public static (int Code, string Output) Run(IReadOnlyList<string> args)
    {
        Assert.True(CommandLine.TryParse(args, out GameOptions options, out string error), error);
        TextWriter previous = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            return (GameApp.Run(options), captured.ToString());
        }
        finally
        {
            Console.SetOut(previous);
        }
    }

    /// <summary>The output's lines, without blank ones.</summary>
    public static List<string> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();

    /// <summary>The output split into its <c>--events</c> JSON lines and the other lines (<c>--print-prefs</c>).</summary>
    public static (List<JsonElement> Events, List<string> Other) Split(string output)
    {
        var events = new List<JsonElement>();
        var other = new List<string>();
        foreach (string line in Lines(output))
        {
            if (line.StartsWith('{'))
                events.Add(JsonDocument.Parse(line).RootElement.Clone());
            else
                other.Add(line);
        }
        return (events, other);
    }

    /// <summary>The events called <paramref name="name"/>, in order.</summary>
    public static List<JsonElement> Named(List<JsonElement> events, string name) =>
        [.. events.Where(e => e.GetProperty("event").GetString() == name)];
}
