using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>How the game ends as a process: exit codes a script can rely on, and no crash where a message is due.</summary>
public sealed class ProcessExitTests : IDisposable
{
    private const string NoDisplay = "no display to open a window on";

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-exit-" + Guid.NewGuid().ToString("N"));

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

    public static TheoryData<string> DisplaysThatDoNotAnswer() => ["unset", "no server"];

    [Theory]
    [MemberData(nameof(DisplaysThatDoNotAnswer))]
    public void A_display_that_does_not_answer_exits_1_with_a_message_not_a_crash(string display)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display == "unset" ? null : FreeDisplay(),
            ["WAYLAND_DISPLAY"] = null,
        };

        (int code, _, string error) = GameProcess.Run(["--frames", "5", "--data-dir", _dataDir], environment);

        Assert.Equal(1, code);
        Assert.Contains(NoDisplay, error, StringComparison.Ordinal);
        Assert.Contains(NoDisplay, File.ReadAllText(Path.Combine(_dataDir, "sinkhole.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--script")]
    [InlineData("--level-order")]
    public void A_missing_input_file_exits_2(string option)
    {
        string missing = Path.Combine(_dataDir, "no-such-file.txt");

        (int code, _, string error) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dataDir, option, missing]);

        Assert.Equal(2, code);
        Assert.Contains($"{option}: cannot read '{missing}': it does not exist", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--script", "/dev/zero")]
    [InlineData("--level-order", "/dev/zero")]
    [InlineData("--script", "/")]
    public void A_special_file_as_input_exits_2_at_once(string option, string path)
    {
        (int code, _, string error) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dataDir, option, path], timeoutSeconds: 60);

        Assert.Equal(2, code);
        Assert.Contains("not a regular file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_without_a_limit_stops_cleanly_on_SIGTERM_and_releases_the_lock() => StopsCleanlyOn("TERM");

    [SigintDeliveredFact]
    public void A_headless_run_without_a_limit_stops_cleanly_on_SIGINT_and_releases_the_lock() => StopsCleanlyOn("INT");

    private void StopsCleanlyOn(string signal)
    {
        using GameProcess game = GameProcess.Start(["--headless", "--autoplay", "--events", "--data-dir", _dataDir, "--print-prefs"]);
        // The game scene is up (the start-up scene's time varies with the machine's load).
        game.WaitFor("\"event\":\"sceneLoaded\",\"scene\":\"Game\"", 60);

        game.Signal(signal);
        int code = game.WaitForExit(30);

        Assert.Equal(0, code);
        Assert.Contains($"SIG{signal}", game.Error, StringComparison.Ordinal);
        // The normal way out ran: the settings were listed, and the lock is free for the next copy.
        Assert.Contains("levelmax\tint\t114", game.Output, StringComparison.Ordinal);
        Assert.True(InstanceLock.TryAcquire(_dataDir, out InstanceLock? next, out string message), message);
        next.Dispose();
    }

    /// <summary>
    /// Skipped, saying why, when this process ignores SIGINT (a suite started in the background of a shell that is
    /// not interactive): the game inherits that, and an ignored signal never reaches it.
    /// </summary>
    private sealed class SigintDeliveredFactAttribute : FactAttribute
    {
        public SigintDeliveredFactAttribute()
        {
            if (SigintIgnored())
                Skip = "SIGINT is ignored by this process (started in the background of a non-interactive shell) and so by the game it starts; run the suite in the foreground to test it";
        }

        private static bool SigintIgnored()
        {
            try
            {
                string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
                return line is not null
                    && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out ulong mask)
                    && (mask & (1UL << 1)) != 0; // SIGINT is signal 2
            }
            catch (IOException)
            {
                return false;
            }
        }
    }

    [NeedsDisplayFact]
    public void A_windowed_run_stops_cleanly_on_SIGTERM_with_the_native_libraries_kept_quiet()
    {
        using GameProcess game = GameProcess.Start(["--skip-title", "--data-dir", _dataDir, "--events"]);
        game.WaitFor("\"sceneLoaded\"", 60);

        game.Signal("TERM");

        Assert.Equal(0, game.WaitForExit(30));
        Assert.Contains("SIGTERM", game.Error, StringComparison.Ordinal);
        // Only JSON lines on standard output: the window library's own lines go to the log.
        Assert.All(game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.StartsWith("{", line, StringComparison.Ordinal));
        Assert.Contains("raylib:", File.ReadAllText(Path.Combine(_dataDir, "sinkhole.log")), StringComparison.Ordinal);
        // Without a sound device the sound library would print some 35 lines of its own here.
        Assert.DoesNotContain("ALSA", game.Error, StringComparison.Ordinal);
    }

    [NeedsDisplayFact]
    public void A_screenshot_that_cannot_be_written_exits_4_and_says_so()
    {
        Directory.CreateDirectory(_dataDir);
        string blocked = Path.Combine(_dataDir, "a-file");
        File.WriteAllText(blocked, "");

        (int code, _, string error) = GameProcess.Run(["--skip-title", "--frames", "5", "--data-dir", _dataDir, "--screenshot", Path.Combine(blocked, "shot.png")]);

        Assert.Equal(4, code);
        Assert.Contains("shot.png' was not written", error, StringComparison.Ordinal);
    }

    // A display number no X server of this machine listens on.
    private static string FreeDisplay()
    {
        for (int n = 150; n < 400; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("no free display number");
    }
}
