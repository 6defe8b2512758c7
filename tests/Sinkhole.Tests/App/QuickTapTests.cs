using System.Diagnostics;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>
/// Real X input, as a touchpad's tap and a quick key tap arrive: a press and release sent back to back (xdotool
/// <c>click 1</c>, <c>key --delay 0</c>) land between two of the game's frames, and each still counts. The game runs
/// as its own process in a window on an X screen of the test's own.
/// </summary>
public sealed class QuickTapTests : IDisposable
{
    private const int Taps = 8;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-taps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [NeedsXInputFact]
    public void Every_quick_click_on_the_gear_and_every_quick_escape_and_f11_tap_is_seen()
    {
        using XScreen screen = XScreen.Start(1280, 1024);
        using GameProcess game = GameProcess.Start(
            ["--no-ads", "--skip-title", "--events", "--size", "540x960", "--data-dir", _dataDir],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["WAYLAND_DISPLAY"] = null });
        game.WaitFor("\"event\":\"onNewGame\"", timeoutSeconds: 60);
        string window = screen.Xdotool("search", "--sync", "--name", "Sinkhole").Split('\n')[0].Trim();

        for (int i = 1; i <= Taps; i++)
        {
            // The gear at the top right of a 540 x 960 window, until the first touch of the run.
            screen.Xdotool("mousemove", "--window", window, "483", "176", "click", "1");
            WaitForCount(game, "\"event\":\"click\",\"button\":\"SettingBtn\"", i);
        }

        screen.Xdotool("windowfocus", "--sync", window);
        string[] expected = ["\"event\":\"paused\",\"reason\":\"key\"", "\"event\":\"resumed\",\"reason\":\"key\"", "\"event\":\"paused\",\"reason\":\"key\""];
        for (int i = 0; i < expected.Length; i++)
        {
            screen.Xdotool("key", "--delay", "0", "Escape");
            WaitForCount(game, expected[i], expected.Take(i + 1).Count(e => e == expected[i]));
        }
        for (int i = 1; i <= 3; i++)
        {
            screen.Xdotool("key", "--delay", "0", "F11");
            WaitForCount(game, "\"event\":\"fullscreen\"", i);
        }
        Assert.Contains("\"event\":\"fullscreen\",\"on\":true", game.Output);
        Assert.Contains("\"event\":\"fullscreen\",\"on\":false", game.Output);

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(60));
        // Nothing counted twice: eight clicks on the gear, no more.
        Assert.Equal(Taps, Count(game.Output, "\"button\":\"SettingBtn\""));
        Assert.Contains("mouse clicks read from XInput2 raw button events", game.Error);
    }

    /// <summary>Waits (at most 30 s) until <paramref name="text"/> stands <paramref name="count"/> times in the output.</summary>
    private static void WaitForCount(GameProcess game, string text, int count)
    {
        var clock = Stopwatch.StartNew();
        while (Count(game.Output, text) < count)
        {
            if (clock.Elapsed.TotalSeconds > 30)
                Assert.Fail($"'{text}' was seen {Count(game.Output, text)} times, not {count}; the output:\n{game.Output}");
            Thread.Sleep(50);
        }
    }

    private static int Count(string output, string text)
    {
        int n = 0;
        for (int i = output.IndexOf(text, StringComparison.Ordinal); i >= 0; i = output.IndexOf(text, i + text.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}
