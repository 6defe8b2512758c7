/*
 * Checks how CommandLine.TryParse turns arguments into GameOptions or a message, and that
 * Program.Main ends with code 2 when the arguments are refused. Parsing is tested without starting
 * a game.
 */
using Sinkhole.App;

namespace Sinkhole.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed -7 shows that a value may begin with one dash. A following word with two dashes
        // counts as the next option, as the '--script --headless' row below shows.
        string[] args =
        [
            "--data-dir", "/tmp/d", "--seed", "-7", "--fullscreen", "--headless", "--frames", "10", "--runs", "2", "--events",
            "--script", "s.txt", "--autoplay", "--level-order", "o.txt", "--print-prefs", "--screenshot", "p.png", "--theme", "03",
            "--skip-title", "--offline", "--service-url", "http://127.0.0.1:5080/",
        ];
        Assert.True(CommandLine.TryParse(args, out GameOptions o, out string error), error);
        Assert.Equal(("/tmp/d", -7, 10, 2, "s.txt", "o.txt", "p.png", "03"), (o.DataDir, o.Seed, o.Frames, o.Runs, o.ScriptPath, o.LevelOrderPath, o.ScreenshotPath, o.Theme));
        Assert.True(o.Fullscreen && o.Headless && o.Events && o.Autoplay && o.PrintPrefs && o.SkipTitle && o.Offline);
        // OriginalString is the address as typed, so the check doesn't depend on how Uri would
        // normalise it.
        Assert.Equal("http://127.0.0.1:5080/", o.ServiceUrl?.OriginalString);
    }

    /// <summary>
    /// Each row is split at spaces, so no argument in it can contain one. In the last row both
    /// options are valid alone and only the pair is refused. Messages are matched by a fragment.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--runs many", "not a whole number")]
    [InlineData("--seed 1.5", "not a whole number")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--script --headless", "--script needs a value")]
    [InlineData("--theme 06", "not one of")]
    [InlineData("--service-url http://127.0.0.1:5080", "must end in \"/\"")]
    [InlineData("--service-url file:///tmp/", "not an http or https address")]
    [InlineData("--service-url", "--service-url needs a value")]
    [InlineData("--play-level 0", "at least 1")]
    [InlineData("--play-level two", "not a whole number")]
    [InlineData("--play-level 2 --play-stage s.txt", "does not go with --play-stage")]
    public void Bad_options_are_refused_with_a_message(string line, string message)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Unknown_options_exit_with_code_two()
    {
        // Standard error is swapped for the whole process, so the finally block must restore it
        // for later tests.
        TextWriter previous = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(["--nope"]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("unknown option '--nope'", captured.ToString());
    }
}
