/*
 * Drives the title's community list by running the whole game headless on a timed click script and
 * reading back the JSON events it printed. Each run gets its own temporary folder, which holds
 * both the script and the game's data, so a setting saved there beforehand is what the game starts
 * with. The service is either absent, a refusing address or a loopback server with fixed replies.
 * The last test skips the game and feeds JSON text straight to the list reader.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Sinkhole.Editor;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Editor;

/// <summary>The title's Community list and the community stages' plays, against a service made of canned replies.</summary>
public sealed class CommunityTests : IDisposable
{
    private const string Stage = "B,0.16@0.16@0.16,0@0.08@0.1,0,0;B,0.16@0.16@0.16,0.2@0.08@0.1,0,0;";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-community-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The data folder is made up front because the consent case saves a setting into it before the
    /// game runs.
    /// </summary>
    public CommunityTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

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

    /// <summary>
    /// Writes the script, runs the game to its end and returns its events; a non-zero exit code
    /// fails the test before any event is looked at. The caller passes the frame count in the extra
    /// arguments, since the fixed ones set none.
    /// </summary>
    private List<JsonElement> Run(string script, params string[] extra)
    {
        string path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script);
        (int code, string output) = GameRun.Run(["--headless", "--events", "--no-ads", "--data-dir", Path.Combine(_dir, "data"), "--script", path, .. extra]);
        Assert.Equal(0, code);
        return GameRun.Split(output).Events;
    }

    private static string[] Scenes(List<JsonElement> events) =>
        [.. GameRun.Named(events, "sceneLoaded").Select(e => e.GetProperty("scene").GetString() ?? "")];

    [Theory]
    [InlineData("", "no service")]
    [InlineData("refused", "unreachable")]
    public void Without_a_service_the_list_says_so_and_the_rest_of_the_title_works(string service, string problem)
    {
        // An empty service passes no address at all, which must read "no service"; the other case
        // passes an address that refuses connections, which must read "unreachable".
        string[] extra = service == "" ? [] : ["--service-url", LoopbackServer.RefusingUrl("")];
        // The open list holds the title's 3.5 s count from 0.5 s to 2.0 s, so at 2.20 s only about
        // 0.7 s of it has run and the click still finds the title, not the game.
        const string script = """
            0.50 click CommunityBtn
            2.00 click CommunityBackBtn
            2.20 click MakeStageBtn
            """;
        List<JsonElement> events = Run(script, [.. extra, "--frames", "200"]);
        Assert.Equal(problem, Assert.Single(GameRun.Named(events, "communityList")).GetProperty("problem").GetString());
        // The list held the title; Back let it go on, and the editor opened as ever.
        Assert.Equal(["Startup", "Editor"], Scenes(events));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listed_stage_plays_as_a_run_of_one_and_its_play_is_counted_only_with_consent(bool consent)
    {
        if (consent)
        {
            // Consent has to be on disk before the run, as the game reads it from this folder;
            // hence the checked save. The other case leaves the key unset, and that must count as
            // no consent.
            SettingsStore settings = SettingsStore.OpenDirectory(Path.Combine(_dir, "data"));
            settings.SetInt(CommunityStages.ConsentKey, 1);
            Assert.True(settings.TrySaveNow());
        }
        // Requests are recorded by the server's handler while the test thread may be polling the
        // same queue, so it has to be a concurrent one.
        var asked = new ConcurrentQueue<string>();
        using var server = new LoopbackServer((path, stream, token) =>
        {
            asked.Enqueue(path);
            return path switch
            {
                "Stages/v1/stages" => LoopbackServer.ReplyAsync(stream, 200,
                    """[{"id":7,"name":"pair","seconds":3.5,"plays":4,"cleared":3},{"id":0,"name":"bad id"},{"id":8,"name":"tab\there"}]""", token),
                "Stages/v1/stages/7" => LoopbackServer.ReplyAsync(stream, 200, Stage, token),
                "Stages/v1/stages/7/plays" => LoopbackServer.ReplyAsync(stream, 202, "", token),
                _ => LoopbackServer.ReplyAsync(stream, 404, "", token),
            };
        });
        const string script = """
            0.50 click CommunityBtn
            2.00 click PlayCommunity1
            """;
        List<JsonElement> events = Run(script, "--service-url", server.Url(""), "--autoplay", "--runs", "1", "--frames", "3000");
        // Three entries are sent and one is kept: id 0 is not accepted, and the \t in the last
        // name is a JSON escape that decodes to a control character.
        Assert.Equal(1, Assert.Single(GameRun.Named(events, "communityList")).GetProperty("stages").GetInt32());
        Assert.Equal(["Startup", "Game"], Scenes(events));
        Assert.Equal("community-7", GameRun.Named(events, "onNewGame")[0].GetProperty("stage").GetString());
        Assert.Single(GameRun.Named(events, "levelComplete"));
        JsonElement play = Assert.Single(GameRun.Named(events, "communityPlay"));
        // The play is reported as an event either way; consent changes only its counted flag.
        Assert.Equal((7, true, consent), (play.GetProperty("id").GetInt32(), play.GetProperty("cleared").GetBoolean(), play.GetProperty("counted").GetBoolean()));
        if (consent)
            Assert.True(SpinWait.SpinUntil(() => asked.Contains("Stages/v1/stages/7/plays"), TimeSpan.FromSeconds(20)), "the play reached the service");
    }

    [Fact]
    public void The_list_keeps_only_well_formed_entries_and_refuses_what_is_not_a_list()
    {
        // Bad optional numbers cost an entry only those numbers: id 4 has -3 plays read as 0, with
        // its 9 clears held down to that 0, and id 9 loses its huge time. A bad id or name drops
        // the entry, here a negative, fractional or nameless id, an empty name, a text direction
        // control and a name of 41 characters.
        List<CommunityStage>? read = CommunityStage.ReadList("""
            [{"id":3,"name":"ok","seconds":2.5,"plays":10,"cleared":4},
             {"id":4,"name":"no time","plays":-3,"cleared":9},
             {"id":-1,"name":"negative"},{"id":1.5,"name":"fraction"},{"id":5},{"id":6,"name":""},
             {"id":7,"name":"\u202Eevil"},{"id":8,"name":"0123456789012345678901234567890123456789x"},
             "text",[1],{"id":9,"name":"big","seconds":1e300}]
            """, out string problem);
        Assert.Equal("", problem);
        Assert.Equal([
            new CommunityStage(3, "ok", 2.5, 10, 4),
            new CommunityStage(4, "no time", null, 0, 0),
            new CommunityStage(9, "big", null, 0, 0),
        ], read);
        // 4 clears in 10 plays make 40 %. With no time and no plays the summary switches to words,
        // so no share is worked out of zero plays.
        Assert.Equal("cleared in 2.5 s · 10 plays, 40 % cleared", read![0].Summary());
        Assert.Equal("proven · not played yet", read[1].Summary());

        // Valid JSON that is not an array and broken JSON end alike: a null list and a stated
        // problem, unlike a bad entry, which is skipped without one.
        foreach (string bad in new[] { "{}", "null", "[", "\"x\"", "<html>" })
        {
            Assert.Null(CommunityStage.ReadList(bad, out problem));
            Assert.NotEqual("", problem);
        }
        // All 500 entries are well formed, so only the cap on the list's length can shorten the
        // result.
        string many = "[" + string.Join(",", Enumerable.Range(1, 500).Select(i => $"{{\"id\":{i},\"name\":\"s{i}\"}}")) + "]";
        Assert.Equal(CommunityStage.MaxListed, CommunityStage.ReadList(many, out _)!.Count);
    }
}
