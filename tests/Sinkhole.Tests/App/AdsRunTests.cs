/*
 * Plays whole headless games in this process and judges them by their JSON event lines and their
 * log. Run adds the common options, parses the output and reads sinkhole.log from the test's own
 * data directory; Names and Single then pick out events. Where a test needs advert priorities, a
 * loopback server stands in for the service. TextResources.Root is shared static state and must be
 * set before a game starts, which the constructor does.
 */
using System.Text.Json;
using Sinkhole.App;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>A whole headless run with the ad side on: consent, the service's priorities, the splash, script lines.</summary>
public sealed class AdsRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests don't share saved data, though two runs
    /// within one test do.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-adsrun-" + Guid.NewGuid().ToString("N"));

    public AdsRunTests() => TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public void Dispose()
    {
        // A directory that was never created, or a file still held open, raises an IOException,
        // which must not fail a test that has passed.
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private (int Code, List<JsonElement> Events, string Log) Run(params string[] extra)
    {
        string[] args = ["--headless", "--events", "--data-dir", _dataDir, "--skip-title", .. extra];
        (int code, string output) = GameRun.Run(args);
        List<string> lines = GameRun.Lines(output);
        // With --events the output must be JSON lines only; a stray line fails here with its text,
        // before the parser meets it.
        Assert.All(lines, l => Assert.StartsWith("{", l));
        // Clone detaches each element from its JsonDocument, so it can be used without keeping the
        // document.
        return (code, lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList(), File.ReadAllText(Path.Combine(_dataDir, "sinkhole.log")));
    }

    private static List<string> Names(List<JsonElement> events) => events.Select(e => e.GetProperty("event").GetString()!).ToList();

    /// <summary>
    /// Fails when the event is missing and also when it comes twice.
    /// </summary>
    private static JsonElement Single(List<JsonElement> events, string name) => Assert.Single(events, e => e.GetProperty("event").GetString() == name);

    [Fact]
    public void Against_the_service_the_run_reads_its_priorities_records_consent_drops_the_splash_play_began_under_and_is_cleared()
    {
        // Three different priorities, so that a mix-up between the fields would show in the
        // adsConfig event.
        using var server = new LoopbackServer((path, stream, token) =>
            LoopbackServer.ReplyAsync(stream, 200, """[{"ratepriority":4,"adspriority":1,"zorvadspriority":6}]""", token));
        (int code, List<JsonElement> events, string log) = Run("--autoplay", "--runs", "1", "--frames", "20000", "--service-url", server.Url(""));

        Assert.Equal(0, code);
        JsonElement config = Single(events, "adsConfig");
        Assert.Equal((4, 1, 6), (config.GetProperty("rate").GetInt32(), config.GetProperty("ads").GetInt32(), config.GetProperty("zorv").GetInt32()));
        Assert.True(Single(events, "consent").GetProperty("granted").GetBoolean());
        // The built-in player starts in the scene's third frame, while the splash still loads (a second).
        JsonElement started = Single(events, "onGameStarted");
        // Play must begin before the splash's one second of loading is over; otherwise the splash
        // could be shown and the checks below would not hold.
        Assert.InRange(started.GetProperty("time").GetDouble(), 0, 0.9);
        Assert.DoesNotContain("adShown", Names(events));
        Assert.Single(log.Split('\n'), l => l.Contains("ads: the splash dropped, the player has started playing", StringComparison.Ordinal));
        Assert.Contains("onGameWin", Names(events));
        Assert.True(File.Exists(Path.Combine(_dataDir, "startapp-consent.json")));
    }

    [Fact]
    public void Without_a_service_the_run_has_no_configuration_line_and_logs_no_problem()
    {
        (int code, List<JsonElement> events, string log) = Run("--autoplay", "--runs", "1", "--frames", "20000");
        Assert.Equal(0, code);
        Assert.DoesNotContain("adsConfig", Names(events));
        Assert.Contains("consent", Names(events));
        Assert.Contains("onGameWin", Names(events));
        // No closing bracket in the second pattern, so it catches a longer level name such as
        // '[warning]' too.
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[warn", log);
    }

    [Fact]
    public void Script_lines_show_an_interstitial_of_each_network_in_turn_and_a_rewarded_video_with_its_reward()
    {
        using var server = new LoopbackServer((path, stream, token) =>
            LoopbackServer.ReplyAsync(stream, 200, """[{"ratepriority":10,"adspriority":1,"zorvadspriority":10}]""", token));
        string script = Path.Combine(Path.GetTempPath(), "sinkhole-adscript-" + Guid.NewGuid().ToString("N") + ".txt");
        // Each line is a time in seconds and a command. The six-second gaps let one advert close
        // before the next is asked for. At 60 frames a second, 1560 frames are 26 seconds, which
        // leaves 7 after the last line.
        File.WriteAllText(script, """
            # after the splash: an interstitial of each network, then a rewarded video
            7.0 show interstitial
            13.0 show interstitial
            19.0 show rewarded
            """);
        try
        {
            (_, List<JsonElement> events, _) = Run("--script", script, "--frames", "1560", "--service-url", server.Url(""));
            // Each event becomes 'name network kind', and the reward is added only where the event
            // has that field, so an interstitial's close ends at its kind while a rewarded one
            // ends in 'True'.
            List<string> ads = events
                .Where(e => e.GetProperty("event").GetString() is "adShown" or "adClosed")
                .Select(e => $"{e.GetProperty("event").GetString()} {e.GetProperty("network").GetString()} {e.GetProperty("kind").GetString()}"
                             + (e.TryGetProperty("reward", out JsonElement r) ? $" {r.GetBoolean()}" : ""))
                .ToList();
            // The first network speaks from its own thread, which a loaded machine may hold back for a few headless
            // frames: each network's lines keep their order, the two networks' lines may interleave.
            Assert.Equal(
            [
                "adShown StartApp splash", "adClosed StartApp splash",
                "adShown StartApp interstitial", "adClosed StartApp interstitial",
                "adShown StartApp rewarded", "adClosed StartApp rewarded True",
            ], ads.Where(l => l.Contains(" StartApp ", StringComparison.Ordinal)));
            // The second interstitial goes to the other network, and the rewarded video comes from
            // the first again.
            Assert.Equal(
                ["adShown AudienceNetwork interstitial", "adClosed AudienceNetwork interstitial"],
                ads.Where(l => l.Contains(" AudienceNetwork ", StringComparison.Ordinal)));
        }
        finally
        {
            // The script lies outside the data directory, so Dispose would not remove it.
            File.Delete(script);
        }
    }

    [Fact]
    public void A_sandbox_file_given_with_ads_sets_the_networks_and_a_missing_one_stops_with_code_2()
    {
        string file = Path.Combine(Path.GetTempPath(), "sinkhole-ads-" + Guid.NewGuid().ToString("N") + ".json");
        // With no latency the splash should show at once, and it lasts two seconds.
        File.WriteAllText(file, """{ "StartApp": { "splash": { "latency": 0, "length": 2 } } }""");
        try
        {
            (int code, List<JsonElement> events, _) = Run("--ads", file, "--frames", "200");
            Assert.Equal(0, code);
            JsonElement shown = Single(events, "adShown");
            JsonElement closed = Single(events, "adClosed");
            // Two seconds at 60 frames a second are 120 frames, with one frame of tolerance on
            // either side.
            Assert.InRange(closed.GetProperty("frame").GetInt32() - shown.GetProperty("frame").GetInt32(), 119, 121);
            Assert.InRange(shown.GetProperty("frame").GetInt32(), 0, 3);

            (_, List<JsonElement> none, _) = Run("--ads", file, "--no-ads", "--frames", "200");
            // --no-ads wins even when a sandbox file is named.
            Assert.DoesNotContain("adShown", Names(none));
        }
        finally
        {
            File.Delete(file);
        }

        // The file has been deleted by now. Parsing still succeeds because it doesn't look for the
        // file; the missing file is found only when the game runs, which answers with code 2.
        Assert.True(CommandLine.TryParse(["--ads", file], out GameOptions options, out string error), error);
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when the assertion fails.
        TextWriter previousError = Console.Error;
        using var stderr = new StringWriter();
        Console.SetError(stderr);
        try
        {
            Assert.Equal(2, GameApp.Run(options));
        }
        finally
        {
            Console.SetError(previousError);
        }
        Assert.Contains("--ads", stderr.ToString());
    }
}
