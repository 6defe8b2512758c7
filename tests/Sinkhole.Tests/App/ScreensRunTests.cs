/*
 * Plays whole headless launches and judges them by the JSON events and preference lines they
 * print. Run assembles the arguments, and for a scripted launch also writes the stage order,
 * advert settings and script into the data folder. IndexOf finds events by name and field, and
 * passing one hit as the start of the next search proves their order. Other tests leave the
 * pressing to the built-in player, one of them with a local server answering the game's service
 * requests.
 */
using System.Globalization;
using System.Text.Json;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Support.LossScript;

namespace Sinkhole.Tests.App;

/// <summary>
/// Whole headless launches that go on from run to run through the screens' buttons: scripted clicks after a loss
/// made on purpose, and the built-in player pressing on by itself.
/// </summary>
public sealed class ScreensRunTests : IDisposable
{
    // Stage "8" has a forbidden block straight ahead of the hole's start; the runs after it are shipped stages too.
    private const string Order = "x|8|1005|1008";

    // No splash and no interstitials to wait for; rewarded videos load in half a second and play for one.
    private const string Ads = """
        { "StartApp": { "splash": { "fill": false }, "interstitial": { "fill": false },
                        "rewarded": { "fill": true, "latency": 0.5, "length": 1, "headlessAutoClose": true } },
          "AudienceNetwork": { "interstitial": { "fill": false }, "rewarded": { "fill": false } } }
        """;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-screens-" + Guid.NewGuid().ToString("N"));

    public ScreensRunTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Made here because Run writes its input files into this folder before the game starts.
        Directory.CreateDirectory(_dataDir);
    }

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


    private (int Code, List<JsonElement> Events, List<string> Prefs) Run(IEnumerable<string>? script, params string[] extra)
    {
        var args = new List<string> { "--headless", "--skip-title", "--events", "--data-dir", _dataDir, "--print-prefs" };
        // A null script leaves the game its own level order and adverts; the tests that pass null
        // use --autoplay instead of clicks.
        if (script is not null)
        {
            string order = Path.Combine(_dataDir, "order.txt");
            string ads = Path.Combine(_dataDir, "ads.json");
            string path = Path.Combine(_dataDir, "script.txt");
            File.WriteAllText(order, Order);
            File.WriteAllText(ads, Ads);
            File.WriteAllLines(path, script);
            args.AddRange(["--level-order", order, "--ads", ads, "--script", path]);
        }
        args.AddRange(extra);
        (int code, string output) = GameRun.Run(args);
        (List<JsonElement> events, List<string> prefs) = GameRun.Split(output);
        return (code, events, prefs);
    }

    private static string Name(JsonElement e) => e.GetProperty("event").GetString() ?? "";

    /// <summary>
    /// Gives a string without its quotes and any other value as raw JSON text, so a JSON true
    /// compares equal to "true". A missing field gives null.
    /// </summary>
    private static string? Field(JsonElement e, string key) => e.TryGetProperty(key, out JsonElement v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()) : null;

    /// <summary>
    /// Returns the first match at or after the start index, or -1 if there is none. With no key the
    /// name alone decides. The start must not be negative, since it indexes the list directly.
    /// </summary>
    private static int IndexOf(List<JsonElement> events, string name, string? key = null, string? value = null, int from = 0)
    {
        for (int i = from; i < events.Count; i++)
        {
            if (Name(events[i]) == name && (key is null || Field(events[i], key) == value))
                return i;
        }
        return -1;
    }

    [Fact]
    public void A_loss_on_purpose_then_save_me_plays_on_in_the_same_stage()
    {
        (int code, List<JsonElement> events, List<string> prefs) = Run([.. LoseFrom(0.5), "4.00 click SaveMeBtn"], "--frames", "1200");

        Assert.Equal(0, code);
        int lost = IndexOf(events, "onGameOver");
        Assert.True(lost >= 0, "the drag loses the run");
        Assert.Equal("8", Field(events[lost], "stage"));
        // Each search starts at the event found before it, so an earlier click or advert cannot be
        // mistaken for the one that follows this loss.
        int click = IndexOf(events, "click", "button", "SaveMeBtn", lost);
        int reward = IndexOf(events, "adClosed", "reward", "true", click);
        int hidden = IndexOf(events, "panelHidden", "panel", "gameOverPanel", reward);
        Assert.True(click > lost && reward > click && hidden > reward, "save-me, a watched video, then the fail screen goes");
        // A single scene load shows that play went on in the running scene instead of starting
        // over.
        Assert.Equal(1, events.Count(e => Name(e) == "sceneLoaded"));
        Assert.DoesNotContain(events, e => Name(e) == "onNewGame" && Field(e, "stage") != "8");
        // Being saved is not a win, so the counter is still 0.
        Assert.Contains("leveldif\tint\t0", prefs);
    }

    [Fact]
    public void Two_retries_then_skip_level_opens_the_next_level_with_a_new_theme()
    {
        // The same losing drag is played three times, 5 apart on the script's clock (0.5, 5.5,
        // 10.5), and each is followed by its button click at 5, 10 and 15.
        string[] script =
        [
            .. LoseFrom(0.5), "5.00 click RetryBtn",
            .. LoseFrom(5.5), "10.00 click RetryBtn",
            .. LoseFrom(10.5), "15.00 click SkipLevelBtn",
        ];
        (int code, List<JsonElement> events, List<string> prefs) = Run(script, "--frames", "2400");

        Assert.Equal(0, code);
        Assert.Equal(3, events.Count(e => Name(e) == "onGameOver"));
        string[] themes = [.. events.Where(e => Name(e) == "theme").Select(e => Field(e, "id") ?? "")];
        Assert.Equal(2, themes.Length); // a retry keeps the theme, a skip changes it
        Assert.NotEqual(themes[0], themes[1]);
        string[] stages = [.. events.Where(e => Name(e) == "onNewGame").Select(e => Field(e, "stage") ?? "")];
        // The first start and both retries play stage 8; only the skip moves on to 1005, the next
        // entry in the order.
        Assert.Equal(["8", "8", "8", "1005"], stages);
        int skipShown = IndexOf(events, "buttonShown", "button", "skipLevelButton");
        // The inner search finds the first retry click, and adding 1 starts the outer one just
        // past it, which gives the second. The button's first appearance must come later than
        // that.
        Assert.True(skipShown > IndexOf(events, "click", "button", "RetryBtn", IndexOf(events, "click", "button", "RetryBtn") + 1),
            "skip-level is offered only at the third loss");
        // Skipping moves both counters from 0 to 1, although no run was won.
        Assert.Contains("level\tint\t1", prefs);
        Assert.Contains("leveldif\tint\t1", prefs);
    }

    [Fact]
    public void A_game_that_ends_under_the_rate_dialog_has_been_told_no_thanks()
    {
        // Every won run asks for the rate prompt; no adverts.
        using var server = new LoopbackServer((path, stream, token) =>
            LoopbackServer.ReplyAsync(stream, 200, """[{"ratepriority":1,"adspriority":0,"zorvadspriority":0}]""", token));
        // The fixed seed lets the second launch repeat the first, so a frame number measured in
        // one holds for the other.
        string[] args = ["--autoplay", "--no-ads", "--seed", "1", "--service-url", server.Url("")];
        // Where the dialog opens (at the third won run's Next Level), then a launch that ends a few frames later,
        // before the player answers it.
        (_, List<JsonElement> first, _) = Run(null, [.. args, "--frames", "6000"]);
        int opened = IndexOf(first, "ratePrompt", "shown", "true");
        Assert.True(opened >= 0, "the won run never opened the rate dialog");
        int frame = first[opened].GetProperty("frame").GetInt32();
        // Progress saved by the first launch would change what the second one plays, so the second
        // starts from no data at all.
        Directory.Delete(_dataDir, recursive: true);

        (int code, List<JsonElement> events, List<string> prefs) = Run(null, [.. args, "--frames", (frame + 5).ToString(CultureInfo.InvariantCulture)]);

        Assert.Equal(0, code);
        Assert.True(IndexOf(events, "ratePrompt", "shown", "true") >= 0, "the dialog was not open when the game ended");
        // Exactly one answer is allowed: a dialog closed by the game's end must not be answered
        // twice or left without one.
        JsonElement answer = Assert.Single(events, e => Name(e) == "rateAnswer");
        Assert.Equal("later", Field(answer, "answer"));
        Assert.Contains("RateDialogRest\tint\t5", prefs);
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_shown_stops_the_run_with_code_3()
    {
        (int code, List<JsonElement> events, _) = Run(["1.00 click NextLevelBtn"], "--frames", "600");
        Assert.Equal(3, code);
        // The one new game shows that the run had begun and that the refused click did not start
        // another.
        Assert.True(events.Count(e => Name(e) == "onNewGame") == 1);
    }

    [Fact]
    public void The_built_in_player_presses_on_through_three_runs_from_a_fresh_start()
    {
        (int code, List<JsonElement> events, List<string> prefs) = Run(null, "--autoplay", "--runs", "3", "--frames", "20000");

        Assert.Equal(0, code);
        Assert.Contains("level\tint\t3", prefs);
        Assert.Equal(3, events.Count(e => Name(e) == "onGameWin"));
        // Three wins need only two presses, because the limit of three runs ends the launch at the
        // third win.
        Assert.Equal(2, events.Count(e => Name(e) == "click" && Field(e, "button") == "NextLevelBtn"));
        string[] titles = [.. events.Where(e => Name(e) == "levelComplete").Select(e => Field(e, "text") ?? "")];
        Assert.Equal(["Level 1 Complete!", "Level 2 Complete!", "Level 3 Complete!"], titles);
    }
}
