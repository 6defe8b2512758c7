/*
 * Lets the built-in player finish a run in this process and checks the events and settings
 * printed. Run launches the game on the test's one data directory and splits its output into JSON
 * events and preference lines. Calling it twice in a test therefore acts as a second launch that
 * finds what the first one saved.
 */
using System.Text.Json;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>The game as a player's machine starts it, headless and in this process, on a fresh data directory.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// The folder isn't created here. If a run never makes it, Delete throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed in Dispose.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-app-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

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

    private (int Code, List<JsonElement> Events, List<string> Prefs) Run(params string[] extra)
    {
        // The run limit of 1 is the expected end; the 20000 frames bound a player that gets stuck.
        // Extra options come last.
        string[] args = ["--headless", "--autoplay", "--events", "--runs", "1", "--frames", "20000", "--data-dir", _dataDir, "--print-prefs", .. extra];
        (int code, string output) = GameRun.Run(args);
        (List<JsonElement> events, List<string> prefs) = GameRun.Split(output);
        return (code, events, prefs);
    }

    [Fact]
    public void The_first_run_is_cleared_saved_and_the_next_launch_plays_the_next_run()
    {
        (int code, List<JsonElement> events, List<string> prefs) = Run();
        Assert.Equal(0, code);
        // First throws when no onNewGame was written, so a run that never began fails here.
        JsonElement first = events.First(e => e.GetProperty("event").GetString() == "onNewGame");
        Assert.Equal("1005", first.GetProperty("stage").GetString());
        Assert.Equal(0, first.GetProperty("level").GetInt32());
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "onGameWin");
        Assert.DoesNotContain(events, e => e.GetProperty("event").GetString() == "onGameOver");
        Assert.All(events, e => Assert.True(e.TryGetProperty("frame", out _) && e.TryGetProperty("time", out _)));
        // Preference lines hold key, type and value separated by tabs. The run began at level 0,
        // so a saved 1 shows that the win was recorded.
        Assert.Contains("level\tint\t1", prefs);
        Assert.Contains("leveldif\tint\t1", prefs);
        Assert.Contains("levelmax\tint\t114", prefs);

        (_, List<JsonElement> second, _) = Run();
        JsonElement next = second.First(e => e.GetProperty("event").GetString() == "onNewGame");
        // Stage 1008 instead of 1005 shows that the second launch read the saved progress.
        Assert.Equal("1008", next.GetProperty("stage").GetString());
    }

    [Fact]
    public void A_level_order_file_sets_the_run()
    {
        // The order file goes into the data directory, so the directory must exist before the game
        // has had a chance to create it.
        Directory.CreateDirectory(_dataDir);
        string order = Path.Combine(_dataDir, "order.txt");
        File.WriteAllText(order, "x|1-1,1-2,1-3");
        (_, List<JsonElement> events, List<string> prefs) = Run("--level-order", order, "--skip-title");
        // The opening stage is announced by onNewGame and later ones by onNextLevel; taking both
        // in stream order gives the stages as played.
        string[] stages = [.. events.Where(e => e.GetProperty("event").GetString() is "onNewGame" or "onNextLevel").Select(e => e.GetProperty("stage").GetString() ?? "")];
        Assert.Equal(["1-1", "1-2", "1-3"], stages);
        Assert.Contains("level_order\tstring\tx|1-1,1-2,1-3", prefs);
    }
}
