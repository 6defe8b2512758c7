/*
 * Runs the same session several times and requires equal event streams, which holds only if
 * adverts, downloads and callbacks land in the same frame each time. The constructor writes the
 * level order, Write adds advert settings and scripts, Session builds the arguments and Events
 * runs the game and returns its raw output. Launches being compared share seed, order and settings
 * but have separate data directories, so none starts from what another saved. The last test
 * records a window session and replays it headless.
 */
using System.Globalization;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Platform.Video;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Support.LossScript;

namespace Sinkhole.Tests.App;

/// <summary>
/// Scripted and recorded sessions with adverts of both networks replay to the same event stream, byte for byte,
/// though the first network raises its events on its own thread.
/// </summary>
public sealed class DeterministicRunTests : IDisposable
{
    // Stage "8" has a forbidden block straight ahead of the hole's start.
    private const string Order = "x|8|1005|1008";

    private readonly string _work = Path.Combine(Path.GetTempPath(), "sinkhole-determinism-" + Guid.NewGuid().ToString("N"));

    public DeterministicRunTests()
    {
        // Static state that the game's text loading depends on, so it is set before any run.
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_work);
        File.WriteAllText(Path.Combine(_work, "order.txt"), Order);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }


    /// <summary>
    /// Files live in the test's work directory and go with it. Writing the same name again replaces
    /// the text.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(_work, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The name becomes the data directory, so a new name means a first launch with nothing saved.
    /// The order file must already exist, which the constructor sees to.
    /// </summary>
    private string[] Session(string name, string ads, params string[] extra) =>
    [
        "--skip-title", "--events", "--seed", "3", "--data-dir", Path.Combine(_work, name),
        "--level-order", Path.Combine(_work, "order.txt"), "--ads", ads, .. extra,
    ];

    /// <summary>
    /// The output is returned unsplit, so that the comparisons also cover line ends and the order
    /// of lines.
    /// </summary>
    private static string Events(string[] args)
    {
        (int code, string output) = GameRun.Run(args);
        Assert.Equal(0, code);
        return output;
    }

    [Fact]
    public void Three_launches_of_a_scripted_session_with_adverts_a_loss_and_a_save_me_give_the_same_bytes()
    {
        // Only the priorities are served. Every other path gets a 404, and the runs must still
        // agree.
        using var server = new LoopbackServer((path, stream, token) => path.Contains("ManageAds/", StringComparison.Ordinal)
            ? LoopbackServer.ReplyAsync(stream, 200, """[{"ratepriority":10,"adspriority":1,"zorvadspriority":0}]""", token)
            : LoopbackServer.ReplyAsync(stream, 404, "", token));
        // The splash has no fill, so it adds no close to the count below. The short latency and
        // length let each advert finish before the next script line.
        string ads = Write("ads.json", """
            { "StartApp": { "splash": { "fill": false }, "interstitial": { "latency": 0.5, "length": 1 }, "rewarded": { "latency": 0.5, "length": 1 } },
              "AudienceNetwork": { "interstitial": { "latency": 0.5, "length": 1 }, "rewarded": { "latency": 0.5, "length": 1 } } }
            """);
        // Two interstitials and two rewarded videos come first, then the loss from second 9, then
        // the click at second 13 that asks for another video.
        string script = Write("script.txt", string.Join('\n',
            ["1.0 show interstitial", "3.0 show interstitial", "5.0 show rewarded", "7.0 show rewarded", .. LoseFrom(9.0), "13.0 click SaveMeBtn"]));

        string[] runs = [.. Enumerable.Range(0, 3).Select(i => Events(Session($"run{i}", ads,
            "--headless", "--script", script, "--service-url", server.Url(""), "--frames", "1500")))];

        // The first run is checked for its content before the runs are compared, since three runs
        // that all did nothing would be equal as well.
        List<string> lines = GameRun.Lines(runs[0]);
        string[] closes = [.. lines.Where(l => l.Contains("\"event\":\"adClosed\"", StringComparison.Ordinal))];
        Assert.Equal(5, closes.Length); // two interstitials, two rewarded videos, the save-me's video
        Assert.Contains(closes, l => l.Contains("StartApp", StringComparison.Ordinal) && l.Contains("rewarded", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"event\":\"onGameOver\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"button\":\"SaveMeBtn\"", StringComparison.Ordinal));
        Assert.Equal(runs[0], runs[1]);
        Assert.Equal(runs[0], runs[2]);
    }

    [NeedsFfmpegFact]
    public void Three_launches_that_download_and_probe_a_house_advert_video_give_the_same_bytes()
    {
        // The three addresses form a chain: the priorities, then a list naming promo.mp4, then the
        // clip under that name. The name in the list and the last path must agree, or nothing is
        // downloaded.
        using var server = new ContentServer();
        server.Serve("/ManageAds/Services/ManageAds.php", """[{"ratepriority":10,"adspriority":1,"zorvadspriority":0}]""");
        server.Serve("/ManageVideos/Services/ManageAds.php", """[{"gametitle":"Promo","androidid":"com.example.promo","iosid":"1","videoname":"promo.mp4"}]""");
        server.Serve("/ManageVideos/AllIcons/promo.mp4", File.ReadAllBytes(TestClips.Moving), contentType: "video/mp4");
        string ads = Write("ads.json", """{ "StartApp": { "splash": { "fill": false } } }""");

        // Short enough that a download taken whenever the wall clock lets it would miss the run or land elsewhere.
        string[] runs = [.. Enumerable.Range(0, 3).Select(i => Events(Session($"video{i}", ads,
            "--headless", "--autoplay", "--service-url", server.BaseUrl.ToString(), "--frames", "240")))];

        List<string> lines = GameRun.Lines(runs[0]);
        // Proves that the download finished within the 240 frames, about four seconds; without it,
        // equal streams would say nothing about downloads.
        Assert.Contains(lines, l => l.Contains("\"event\":\"download\",\"name\":\"promo.mp4\",\"result\":\"ok\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"event\":\"houseAdSync\"", StringComparison.Ordinal) && l.Contains("\"downloaded\":1", StringComparison.Ordinal));
        Assert.Equal(runs[0], runs[1]);
        Assert.Equal(runs[0], runs[2]);
    }

    [Fact]
    public void A_close_raised_in_the_last_frame_is_still_written_at_exit()
    {
        using var server = new LoopbackServer((path, stream, token) =>
            LoopbackServer.ReplyAsync(stream, 200, """[{"ratepriority":10,"adspriority":1,"zorvadspriority":0}]""", token));
        string ads = Write("ads.json", """{ "StartApp": { "splash": { "fill": false }, "interstitial": { "latency": 0.5, "length": 1 } } }""");
        string script = Write("script.txt", "1.0 show interstitial\n");
        // Both runs differ only in data directory and frame count, so the advert closes in the
        // same frame in each.
        string[] Args(string name, int frames) => Session(name, ads, "--headless", "--script", script, "--service-url", server.Url(""), "--frames", frames.ToString(CultureInfo.InvariantCulture));

        // The long run finds the frame of the close. Asked for at 1 second, with 0.5 of latency
        // and a length of 1, the advert closes near 2.5 seconds, about frame 150, well inside 300
        // frames.
        string closed = Assert.Single(GameRun.Lines(Events(Args("long", 300))), l => l.Contains("\"event\":\"adClosed\"", StringComparison.Ordinal));
        // Takes the digits between the frame key and the next comma. The value then serves as the
        // short run's frame count, so the close falls in its last frame.
        int frame = int.Parse(closed.Split("\"frame\":")[1].Split(',')[0], CultureInfo.InvariantCulture);

        // The run ends with the frame in which the advert closed: the network's callback comes after the loop.
        Assert.Contains(GameRun.Lines(Events(Args("short", frame))), l => l.Contains($"\"frame\":{frame},", StringComparison.Ordinal) && l.Contains("\"event\":\"adClosed\"", StringComparison.Ordinal));
    }

    [NeedsDisplayFact]
    public void A_recorded_window_session_with_a_first_network_rewarded_video_replays_headless_to_the_same_stream()
    {
        // The video waits for its close button in the window, and headless too, so the recorded tap closes it.
        string ads = Write("ads.json", """
            { "StartApp": { "splash": { "fill": false }, "interstitial": { "fill": false },
                            "rewarded": { "latency": 0.5, "length": 1, "headlessAutoClose": false } },
              "AudienceNetwork": { "interstitial": { "fill": false }, "rewarded": { "fill": false } } }
            """);
        // The click on AdClose is timed to the video: asked for at 4.0, plus 0.5 of latency and 1
        // of length, makes 5.5, when it has run in full.
        string script = Write("script.txt", string.Join('\n', [.. LoseFrom(0.5), "4.0 click SaveMeBtn", "5.5 click AdClose"]));
        string recording = Path.Combine(_work, "recorded.txt");

        // The window session must come first, because its recording is the script that the
        // headless run plays. Both last 600 frames, so neither stream is cut short.
        List<string> played = GameRun.Lines(Events(Session("window", ads, "--script", script, "--record", recording, "--frames", "600")));
        List<string> replayed = GameRun.Lines(Events(Session("replay", ads, "--headless", "--script", recording, "--frames", "600")));

        // The reward shows that the video ran to its end before the tap closed it, so the replay
        // has a full advert to reproduce.
        Assert.Contains(played, l => l.Contains("\"event\":\"adClosed\",\"network\":\"StartApp\",\"kind\":\"rewarded\",\"reward\":true", StringComparison.Ordinal));
        // The window's own size and state, remembered as it closes, are the only lines a headless run cannot have.
        Assert.Equal(played.Where(l => !l.Contains("\"key\":\"Window", StringComparison.Ordinal)), replayed);
    }
}
