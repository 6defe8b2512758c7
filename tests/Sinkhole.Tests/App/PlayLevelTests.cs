/*
 * Launches the game headless several times against one data folder, so that levels won by a first
 * launch are there for a second one to replay with --play-level. Run captures standard error and
 * splits the output into JSON events and preference lines, and Pref picks one value out of those
 * lines. The tests compare the preferences and the announced stage before and after a replay, and
 * check that a level not yet won is refused.
 */
using System.Text.Json;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary><c>--play-level N</c>: a won level's run again from the command line, and what it leaves alone.</summary>
public sealed class PlayLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so launches within one case share this
    /// folder and no other case sees its saved levels.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-play-level-" + Guid.NewGuid().ToString("N"));

    public PlayLevelTests() => Sinkhole.Platform.Content.TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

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

    private (int Code, List<JsonElement> Events, List<string> Prefs, string Errors) Run(params string[] args)
    {
        // Console.Error belongs to the whole process, so the old writer is kept and put back in
        // the finally block, even when the launch throws.
        TextWriter previous = Console.Error;
        using var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            (int code, string output) = GameRun.Run(["--headless", "--no-ads", "--events", "--print-prefs", "--seed", "3", "--data-dir", _dir, .. args]);
            (List<JsonElement> events, List<string> prefs) = GameRun.Split(output);
            return (code, events, prefs, errors.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    /// <summary>
    /// A preference line is key, type and value split by tabs, so "level", "int", "2" yields "2".
    /// The tab added to the key keeps "level" from matching "leveldif", and Single fails the test
    /// if the key is missing or listed twice.
    /// </summary>
    private static string Pref(List<string> prefs, string key) =>
        prefs.Single(l => l.StartsWith(key + "\t", StringComparison.Ordinal)).Split('\t')[2];

    [Fact]
    public void A_won_level_plays_again_in_its_theme_and_the_counters_and_the_next_run_stay_as_they_were()
    {
        // The built-in player wins levels 1 and 2 (runs 1005 and 1008), writing no best time or stars of its own.
        (int code, _, List<string> prefs, _) = Run("--skip-title", "--autoplay", "--runs", "2");
        Assert.Equal(0, code);
        Assert.Equal("2", Pref(prefs, "level"));
        // The record is split at semicolons: the run comes first, the theme second, and the two
        // fields after them are still empty.
        string[] level1 = Pref(prefs, "LevelRun:1").Split(';');
        Assert.Equal("1005", level1[0]);
        Assert.Equal(["", ""], level1[2..]);

        (code, List<JsonElement> events, prefs, _) = Run("--play-level", "1", "--autoplay", "--runs", "1");
        Assert.Equal(0, code);
        Assert.Equal("1005", events.First(e => e.GetProperty("event").GetString() == "onNewGame").GetProperty("stage").GetString());
        Assert.Equal("Level 1 Complete!", events.Single(e => e.GetProperty("event").GetString() == "levelComplete").GetProperty("text").GetString());
        // It wears the theme it was won in and chooses none (a choice would be a "theme" event).
        Assert.Matches("^0[1-5]$", level1[1]);
        Assert.DoesNotContain(events, e => e.GetProperty("event").GetString() == "theme");
        // Both counters stood at 2 after two wins; winning the replay must not move either to 3.
        Assert.Equal(("2", "2"), (Pref(prefs, "level"), Pref(prefs, "leveldif")));
        Assert.DoesNotContain(prefs, l => l.StartsWith("LevelRun:3", StringComparison.Ordinal));

        // The main game goes on with level 3's run, 1010.
        (_, events, _, _) = Run("--skip-title", "--runs", "1", "--frames", "30");
        Assert.Equal("1010", events.First(e => e.GetProperty("event").GetString() == "onNewGame").GetProperty("stage").GetString());
    }

    [Theory]
    [InlineData("3", "level 3 is not won yet (the last level won is 2)")]
    [InlineData("99", "level 99 is not won yet")]
    public void A_level_not_won_yet_exits_with_code_2_and_says_so(string level, string message)
    {
        // Two levels are won first, into the same folder, so 3 is just past the last win and 99
        // far past it.
        Assert.Equal(0, Run("--skip-title", "--autoplay", "--runs", "2").Code);

        (int code, List<JsonElement> events, _, string errors) = Run("--play-level", level, "--runs", "1");

        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        // No events at all means the refusal came before a game was started.
        Assert.Empty(events);
    }

    [Fact]
    public void On_a_fresh_install_no_level_can_be_played_again()
    {
        (int code, _, _, string errors) = Run("--play-level", "1");
        Assert.Equal(2, code);
        Assert.Contains("level 1 is not won yet (no level is won yet)", errors);
    }
}
