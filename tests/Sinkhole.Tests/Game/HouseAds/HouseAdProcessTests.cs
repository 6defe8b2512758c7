using System.Diagnostics;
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

    [NeedsDisplayFact]
    public void NoDecoderOutlivesTheGame_AfterARunThatShowedAHouseAdvert()
    {
        if (!TestClips.HaveFfmpeg)
            return;
        foreach (bool kill in new[] { false, true })
        {
            string data = Prepare(kill ? "killed" : "ended");
            using Process game = StartGame(data, frames: kill ? 100_000 : 240);
            bool shown = false, decoderSeen = false;
            var clock = Stopwatch.StartNew();
            while (!game.HasExited && clock.Elapsed < Patience)
            {
                shown |= game.StandardOutput.Peek() >= 0 && (game.StandardOutput.ReadLine() ?? "").Contains("\"houseAdShown\"", StringComparison.Ordinal);
                decoderSeen |= DecodersOf(data).Count > 0;
                if (kill && shown && decoderSeen)
                {
                    game.Kill();
                    break;
                }
                Thread.Sleep(5);
            }
            game.WaitForExit(10_000);
            string rest = game.StandardOutput.ReadToEnd();
            shown |= rest.Contains("\"houseAdShown\"", StringComparison.Ordinal);
            Assert.True(shown, $"no house advert was shown ({(kill ? "killed" : "ended")} run)");
            Assert.True(decoderSeen, "the advert's video was never decoded");
            // A killed game cannot end its children; they end on the broken pipe. Give them a moment.
            var wait = Stopwatch.StartNew();
            while (DecodersOf(data).Count > 0 && wait.Elapsed < TimeSpan.FromSeconds(5))
                Thread.Sleep(20);
            Assert.Empty(DecodersOf(data));
        }
    }

    /// <summary>A data directory with a cached catalogue, one real clip and the house-ad priority 1 stored.</summary>
    private string Prepare(string name)
    {
        string data = Path.Combine(_dir, name);
        string cache = Path.Combine(data, "ZorvAds");
        Directory.CreateDirectory(cache);
        File.Copy(TestClips.Moving, Path.Combine(cache, "clip.mp4"));
        File.WriteAllText(Path.Combine(cache, "adsData.json"), Catalogue(("Clip Quest", "io.sinkhole.clipquest", "clip.mp4")));
        ProcessState.Reset();
        Prefs.OpenDirectory(data);
        Prefs.SetInt("ZorvAdsPriority", 1);
        ProcessState.Reset();
        _server.Serve(CataloguePath, "[]");
        return data;
    }

    private Process StartGame(string data, int frames)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Sinkhole.dll"), "--data-dir", data, "--service-url",
                     _server.BaseUrl.ToString(), "--skip-title", "--events", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        Process game = Process.Start(info)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>Live ffmpeg processes reading a file under <paramref name="data"/>, whoever their parent now is.</summary>
    private static List<int> DecodersOf(string data)
    {
        var found = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            try
            {
                string cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (cmdline.Contains("file:" + data, StringComparison.Ordinal) && DecoderProcesses.IsRunning(pid))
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
