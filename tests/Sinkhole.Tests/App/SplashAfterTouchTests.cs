using System.Diagnostics;
using System.Text.Json;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>
/// The start-up splash never lands on play: the game scene asks for it as it opens, the network takes a moment to
/// load it, and whether it may still show is decided then. A first touch in between drops it with one log line.
/// </summary>
public sealed class SplashAfterTouchTests : IDisposable
{
    private const string DroppedLine = "ads: the splash dropped, the player has started playing";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-splashtouch-" + Guid.NewGuid().ToString("N"));

    public SplashAfterTouchTests() => Directory.CreateDirectory(Path.Combine(_dir, "data"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string DataDir => Path.Combine(_dir, "data");

    private string Log => File.ReadAllText(Path.Combine(DataDir, "sinkhole.log"));

    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    // Through the title, as a player starts: the game scene opens at 3.52 s and the splash would show at 4.55 s.
    // A drag begun at 4.40 s (the case that was seen: the splash landed on it) drops it; without one it shows.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Headless_a_drag_begun_while_the_splash_loads_drops_it_and_without_one_it_shows(bool drag)
    {
        string script = Write("drag.txt", drag
            ? "4.40 press 270 700\n4.50 move 290 650\n4.80 move 330 560\n5.40 release 330 560\n"
            : "# no input\n");
        (int code, string output) = GameRun.Run(["--headless", "--events", "--data-dir", DataDir, "--script", script, "--frames", "600"]);
        Assert.Equal(0, code);
        List<JsonElement> events = GameRun.Split(output).Events;

        List<JsonElement> shown = GameRun.Named(events, "adShown");
        int drops = Log.Split('\n').Count(l => l.Contains(DroppedLine, StringComparison.Ordinal));
        if (drag)
        {
            Assert.Equal(4.4, Assert.Single(GameRun.Named(events, "onGameStarted")).GetProperty("time").GetDouble(), 2);
            Assert.Empty(shown);
            Assert.Equal(1, drops);
        }
        else
        {
            Assert.Equal(4.55, Assert.Single(shown).GetProperty("time").GetDouble(), 2);
            Assert.Equal(0, drops);
        }
    }

    // In a window with the mouse, through the X server. The splash loads for 6 s here, so a busy machine still
    // gets the drag in first; the check is the same one the 1 s load of a real launch meets.
    [NeedsXdotoolFact]
    public void In_a_window_a_real_mouse_drag_while_the_splash_loads_drops_it()
    {
        string ads = Write("ads.json", """{ "StartApp": { "splash": { "latency": 6, "length": 2 } } }""");
        // A player who has answered the statistics question (a first windowed launch asks it before anything else).
        using GameProcess game = GameProcess.Start(["--skip-title", "--events", "--data-dir", DataDir, "--ads", ads, "--size", "540x960", "--share-stats", "no"]);
        game.WaitFor("\"event\":\"onNewGame\"", 60);
        string window = Xdotool.WindowOf(game.Id);
        // A drag made while the first frames are still being set up may reach the game as one frame's worth of
        // input; another drag follows until the game has seen one.
        var started = Stopwatch.StartNew();
        while (!game.Output.Contains("\"event\":\"onGameStarted\"", StringComparison.Ordinal))
        {
            Assert.True(started.Elapsed.TotalSeconds < 30, "no drag reached the game; standard error:\n" + game.Error);
            Xdotool.Run("mousemove", "--window", window, "270", "700", "mousedown", "1",
                "sleep", "0.2", "mousemove", "--window", window, "290", "600",
                "sleep", "0.2", "mousemove", "--window", window, "320", "520", "sleep", "0.2", "mouseup", "1", "sleep", "0.3");
        }

        var clock = Stopwatch.StartNew();
        while (!Log.Contains(DroppedLine, StringComparison.Ordinal))
        {
            Assert.DoesNotContain("\"adShown\"", game.Output, StringComparison.Ordinal);
            Assert.True(clock.Elapsed.TotalSeconds < 60, "the splash was never dropped; log:\n" + Log);
            Thread.Sleep(100);
        }
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(30));
        Assert.DoesNotContain("\"adShown\"", game.Output, StringComparison.Ordinal);
        Assert.Contains("StartApp sandbox: splash asked for", Log, StringComparison.Ordinal);
    }
}
