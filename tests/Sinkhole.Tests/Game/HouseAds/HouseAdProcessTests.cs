using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Platform.Video;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// The game itself, in a window, showing a house advert with a real clip: while the advert plays its decoder runs,
/// and once the game has ended (normally, or killed outright) no decoder of it is left on the machine.
/// </summary>
public sealed class HouseAdProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("sinkhole-houseads-game-").FullName;
    private readonly ContentServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [NeedsRealInputFact]
    public void NoDecoderOutlivesTheGame_AfterARunThatShowedAHouseAdvert()
    {
        foreach (bool kill in new[] { false, true })
        {
            string data = Prepare(kill ? "killed" : "ended");
            using Process game = StartGame(data, frames: 100_000, out StringWriter output, out StringWriter errors, closeAt: null);
            // Each step waits for what shows it has come, however slow the machine: the advert on the screen, both
            // decoders (pictures and sound), the sound on the (null) device; then the game is killed, or the
            // player closes the advert with a real click and the game is stopped as a player stops it.
            bool shown = false, soundStarted = false, clicked = false, closed = false;
            int mostDecoders = 0;
            var clock = Stopwatch.StartNew();
            while (!game.HasExited && clock.Elapsed < Patience)
            {
                shown |= Text(output).Contains("\"houseAdShown\"", StringComparison.Ordinal);
                soundStarted |= Text(errors).Contains("': sound started", StringComparison.Ordinal);
                mostDecoders = Math.Max(mostDecoders, DecodersOf(data).Count);
                bool playing = shown && soundStarted && mostDecoders == 2;
                if (kill && playing)
                {
                    game.Kill();
                    break;
                }
                if (playing && !clicked)
                {
                    ClickInWindow(game, 472, 196); // the close button's middle: 38 units in, 36 down
                    clicked = true;
                }
                closed = Text(output).Contains("\"houseAdClosed\",\"button\":\"CloseBtn\"", StringComparison.Ordinal);
                if (closed)
                {
                    Stop(game);
                    break;
                }
                Thread.Sleep(5);
            }
            // A run that did not get this far is stopped all the same, so a failure leaves no game behind.
            if (!game.HasExited)
                Stop(game);
            if (!game.WaitForExit(10_000))
                game.Kill();
            game.WaitForExit(); // the output's last lines are in
            Assert.True(shown, $"no house advert was shown ({(kill ? "killed" : "ended")} run)");
            Assert.Equal(2, mostDecoders);
            Assert.True(soundStarted, "no sound was played: " + string.Join(" | ", Text(errors).Split('\n')
                .Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("video", StringComparison.OrdinalIgnoreCase))));
            if (!kill)
            {
                Assert.True(closed, "the click on the close button did not close the advert");
                Assert.Equal(0, game.ExitCode);
                Match played = Regex.Match(Text(errors), @"([0-9]+\.[0-9]+) s of sound played");
                Assert.True(played.Success, "the advert's sound was not accounted for as it closed");
                Assert.True(double.Parse(played.Groups[1].Value, CultureInfo.InvariantCulture) > 0, played.Value);
            }
            // A killed game cannot end its children; they end on the broken pipe. Give them a moment.
            var wait = Stopwatch.StartNew();
            while (DecodersOf(data).Count > 0 && wait.Elapsed < TimeSpan.FromSeconds(5))
                Thread.Sleep(20);
            Assert.Empty(DecodersOf(data));
        }
    }

    /// <summary>A real press and release of the mouse at a point of the game's window (X, through xdotool).</summary>
    private static void ClickInWindow(Process game, int x, int y)
    {
        string window = Xdotool.WindowOf(game.Id);
        // Held for a moment: the game looks at the buttons once a frame.
        Xdotool.Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.2", "mouseup", "1");
    }

    /// <summary>SIGTERM, as a player's Ctrl+C or the session's end: the game stops cleanly after the frame.</summary>
    private static void Stop(Process game)
    {
        using Process term = Process.Start("/bin/sh", ["-c", "kill -TERM " + game.Id.ToString(CultureInfo.InvariantCulture)])!;
        term.WaitForExit();
    }

    [NeedsDisplayAndFfmpegFact]
    public void KilledGame_TakesADecoderThatNeverYieldsAFrameWithIt()
    {
        // A decoder that never writes (a damaged clip can keep ffmpeg busy without a frame or a line) never
        // notices that its reader is gone: only the parent-death signal ends it once the game is killed. This
        // one is a stand-in that waits for ever in silence, first on the game's PATH. It says when it runs: the
        // process is on the machine before then (the launch's wrappers, which name it), and is not yet the
        // decoder the game is killed under.
        string data = Prepare("killed-silent");
        string bin = Path.Combine(_dir, "silent-bin");
        Directory.CreateDirectory(bin);
        string fake = Path.Combine(bin, "ffmpeg");
        string running = Path.Combine(bin, "running");
        File.WriteAllText(fake, $"#!/bin/sh\necho $$ > '{running}'\nwhile :; do sleep 1; done\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using Process game = StartGame(data, frames: 100_000, out StringWriter output, out _, closeAt: null,
            path: bin + ":" + Environment.GetEnvironmentVariable("PATH"));
        try
        {
            var clock = Stopwatch.StartNew();
            while (!game.HasExited && !File.Exists(running) && clock.Elapsed < Patience)
                Thread.Sleep(5);
            Assert.False(game.HasExited, "the game ended before its decoder started");
            Assert.True(File.Exists(running), "the decoder stand-in never ran");
            game.Kill();
            game.WaitForExit();
            // The signal comes with the game's death; the stand-in's own sleep ends within a second after it.
            var wait = Stopwatch.StartNew();
            while (DecodersOf(data).Count > 0 && wait.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            Assert.Empty(DecodersOf(data));
            Assert.Contains("\"houseAdShown\"", Text(output), StringComparison.Ordinal);
        }
        finally
        {
            // Whatever failed above, no stand-in is left running on the machine.
            foreach (int pid in DecodersOf(data))
            {
                try
                {
                    using Process left = Process.GetProcessById(pid);
                    left.Kill();
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    // Gone meanwhile.
                }
            }
        }
    }

    /// <summary>In a window and headless: a headless run waits for each web reply at its next frame (deterministic
    /// runs), and a stop signal ends that wait, so the stop comes well before the stalled download gives up.</summary>
    [NeedsDisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopSignalDuringADownload_LeavesNoPartialFileBehind(bool headless)
    {
        string data = Path.Combine(_dir, headless ? "stopped-headless" : "stopped");
        Directory.CreateDirectory(data);
        using var started = new ManualResetEventSlim();
        using var service = new LoopbackServer(async (path, stream, token) =>
        {
            if (path.StartsWith("ManageVideos/Services/", StringComparison.Ordinal))
            {
                await LoopbackServer.ReplyAsync(stream, 200, Catalogue(("Slow", "io.a.slow", "slow.mp4")), token);
                return;
            }
            if (!path.StartsWith("ManageVideos/AllIcons/", StringComparison.Ordinal))
            {
                await LoopbackServer.ReplyAsync(stream, 404, "", token);
                return;
            }
            // Half a video, then nothing more until the game goes.
            await LoopbackServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: 1000000\r\n\r\n", token);
            await stream.WriteAsync(new byte[64 * 1024], token);
            await stream.FlushAsync(token);
            started.Set();
            await Task.Delay(Timeout.Infinite, token);
        });
        using Process game = StartGame(data, frames: 0, out _, out StringWriter errors, closeAt: null, serviceUrl: service.Url(""), headless: headless);
        string cache = Path.Combine(data, "ZorvAds");
        var clock = Stopwatch.StartNew();
        while (!(started.IsSet && Directory.Exists(cache) && Directory.GetFiles(cache, "*.part").Length > 0) && clock.Elapsed < Patience && !game.HasExited)
            Thread.Sleep(10);
        Assert.NotEmpty(Directory.GetFiles(cache, "*.part"));
        // The shell's own kill: no procps needed.
        using (Process term = Process.Start("/bin/sh", ["-c", "kill -TERM " + game.Id.ToString(CultureInfo.InvariantCulture)]))
            term.WaitForExit();
        // Well before the download's own 15 s deadline, which would remove the file too.
        Assert.True(game.WaitForExit(10_000), "the game did not stop on SIGTERM in time: " + Text(errors));
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.Empty(Directory.GetFiles(cache, "*.part"));
        Assert.DoesNotContain("slow.mp4", Directory.GetFiles(cache).Select(Path.GetFileName));
    }

    [NeedsFfmpegFact]
    public void Headless_TheAdvertIsShownButNothingIsDecoded()
    {
        string data = Prepare("headless");
        using Process game = StartGame(data, frames: 600, out StringWriter output, out _, closeAt: null, headless: true);
        bool decoderSeen = false;
        var clock = Stopwatch.StartNew();
        while (!game.HasExited && clock.Elapsed < Patience)
        {
            decoderSeen |= DecodersOf(data).Count > 0;
            Thread.Sleep(2);
        }
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("\"houseAdShown\",\"title\":\"Clip Quest\",\"form\":\"FullScreen\"", Text(output), StringComparison.Ordinal);
        Assert.False(decoderSeen);
    }

    /// <summary>A data directory with a cached catalogue, one real clip and the house-ad priority 1 stored.</summary>
    private string Prepare(string name, string? clip = null)
    {
        string data = Path.Combine(_dir, name);
        string cache = Path.Combine(data, "ZorvAds");
        Directory.CreateDirectory(cache);
        File.Copy(clip ?? TestClips.Moving, Path.Combine(cache, "clip.mp4"));
        File.WriteAllText(Path.Combine(cache, "adsData.json"), Catalogue(("Clip Quest", "io.sinkhole.clipquest", "clip.mp4")));
        ProcessState.Reset();
        Prefs.OpenDirectory(data);
        Prefs.SetInt("ZorvAdsPriority", 1);
        ProcessState.Reset();
        _server.Serve(CataloguePath, "[]");
        return data;
    }

    /// <summary>The game on <paramref name="data"/> for <paramref name="frames"/> frames, its event lines into <paramref name="output"/> and its log into <paramref name="errors"/>; with <paramref name="closeAt"/>, a script presses the advert's close button at that second.</summary>
    private Process StartGame(string data, int frames, out StringWriter output, out StringWriter errors, double? closeAt, bool headless = false, string? serviceUrl = null, string? path = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A sound device that takes the sound and plays it into nothing.
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        info.Environment["HOME"] = home;
        if (path is not null)
            info.Environment["PATH"] = path;
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Sinkhole.dll"), "--data-dir", data, "--service-url",
                     serviceUrl ?? _server.BaseUrl.ToString(), "--skip-title", "--no-ads", "--events" })
            info.ArgumentList.Add(a);
        if (frames > 0)
        {
            info.ArgumentList.Add("--frames");
            info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        }
        if (headless)
            info.ArgumentList.Add("--headless");
        if (closeAt is double at)
        {
            // The close button's middle in the 540 x 960 window: the card's top-right corner, 38 units in, 36 down.
            string script = Path.Combine(data, "close.txt");
            File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"{at} press 472 196\n{at + 0.1} release 472 196\n"));
            info.ArgumentList.Add("--script");
            info.ArgumentList.Add(script);
        }
        Process game = Process.Start(info)!;
        var events = new StringWriter();
        var log = new StringWriter();
        (output, errors) = (events, log);
        game.OutputDataReceived += (_, e) =>
        {
            lock (events)
                events.WriteLine(e.Data);
        };
        game.ErrorDataReceived += (_, e) =>
        {
            lock (log)
                log.WriteLine(e.Data);
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    private static string Text(StringWriter writer)
    {
        lock (writer)
            return writer.ToString();
    }

    /// <summary>Live ffmpeg processes reading a file under <paramref name="data"/>, whoever their parent now is.</summary>
    private static List<int> DecodersOf(string data, string program = "")
    {
        var found = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            try
            {
                string cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (cmdline.Contains("file:" + data, StringComparison.Ordinal) && cmdline.Contains(program, StringComparison.Ordinal)
                    && DecoderProcesses.IsRunning(pid))
                    found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone while we looked.
            }
        }
        return found;
    }
}
