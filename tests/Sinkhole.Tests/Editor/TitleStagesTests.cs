/*
 * Drives the whole game with timed input scripts and checks which scenes were loaded, in order.
 * Each test writes a script of clicks and key presses, runs the game headless for a set number of
 * frames and splits the output into events and saved settings. The scene order shows whether a
 * button led where it should and whether the main game started in between.
 */
using System.Text.Json;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Editor;

/// <summary>The ways into the player's stages: the title's "Make a stage" and "My stages", and the pause panel's button.</summary>
public sealed class TitleStagesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-title-stages-" + Guid.NewGuid().ToString("N"));

    public TitleStagesTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Creates the folder that the list of stages is read from, and the test's own folder along
        // with it.
        Directory.CreateDirectory(Path.Combine(_dir, "data", "stages"));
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
    /// The data folder is the same for each call within a test, so a second run sees what the first
    /// one saved. The script file is simply overwritten.
    /// </summary>
    private (int Code, List<JsonElement> Events, List<string> Prefs) Run(string script, params string[] extra)
    {
        string path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script);
        (int code, string output) = GameRun.Run(["--headless", "--events", "--no-ads", "--print-prefs", "--data-dir", Path.Combine(_dir, "data"), "--script", path, .. extra]);
        (List<JsonElement> events, List<string> prefs) = GameRun.Split(output);
        return (code, events, prefs);
    }

    private static string[] Scenes(List<JsonElement> events) =>
        [.. events.Where(e => e.GetProperty("event").GetString() == "sceneLoaded").Select(e => e.GetProperty("scene").GetString() ?? "")];

    [Fact]
    public void My_stages_plays_a_listed_stage_holds_the_title_meanwhile_and_Esc_goes_back_to_the_list()
    {
        File.WriteAllText(Path.Combine(_dir, "data", "stages", "bricks.txt"), "B,0.16@0.16@0.16,0@0.08@0.5,0,0;");
        // Each line is a time in seconds and an action. The first click on the list comes at 5 s,
        // later than the title would normally last, and the second comes six seconds after Esc, so
        // both waits test that the title is held. At 60 frames a second, 12 s is frame 720, which
        // leaves 40 of the 760 frames for the last load.
        const string script = """
            0.50 click MyStagesBtn
            5.00 click PlayStage1
            6.00 key down ESCAPE
            6.05 key up ESCAPE
            12.00 click PlayStage1
            """;
        (int code, List<JsonElement> events, List<string> prefs) = Run(script, "--frames", "760");
        Assert.Equal(0, code);
        // The list kept the title up past its usual 3.5 s; then the stage; Esc brought the list back (the click at
        // 12 s found its button) and held the title, so the main game never started; then the stage again.
        Assert.Equal(["Startup", "Game", "Startup", "Game"], Scenes(events));
        // The name shown is the file's name without its extension.
        Assert.Equal("bricks", events.First(e => e.GetProperty("event").GetString() == "onNewGame").GetProperty("stage").GetString());
        // Playing from the list must leave no level progress in the saved settings.
        Assert.DoesNotContain(prefs, l => l.StartsWith("level", StringComparison.Ordinal));
    }

    [Fact]
    public void Make_a_stage_opens_the_editor_from_the_title_and_from_the_pause_panel()
    {
        (int code, List<JsonElement> events, _) = Run("0.50 click MakeStageBtn\n", "--frames", "60");
        Assert.Equal(0, code);
        Assert.Equal(["Startup", "Editor"], Scenes(events));

        // Esc opens the pause panel, whose button leads to the editor. The press and release
        // afterwards land on the editor's stage and must change it, which shows that the editor
        // takes input although it was entered from a paused game.
        const string fromPause = """
            1.00 key down ESCAPE
            1.05 key up ESCAPE
            1.50 click MakeStageBtn
            2.00 press 270 500
            2.05 release 270 500
            """;
        (code, events, _) = Run(fromPause, "--skip-title", "--frames", "150");
        Assert.Equal(0, code);
        Assert.Equal(["Game", "Editor"], Scenes(events));
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "editorChange");
        // The game is left straight from the pause, without being resumed on the way.
        Assert.DoesNotContain(events, e => e.GetProperty("event").GetString() == "resumed");
    }
}
