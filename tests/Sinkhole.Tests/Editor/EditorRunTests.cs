/*
 * Runs the editor headless from timed input scripts and checks the events it reports and the stage
 * files it writes. Run puts the script into a temporary folder, launches through GameRun and
 * returns the exit code with the parsed events; the tests then compare the sequence of
 * editorChange actions and block counts, and read saved files back with StageText. Two tests call
 * StageFiles directly, for a save that fails halfway and for the rules on typed names. Dispose
 * clears the static DurableFile.Fault as well as the folder.
 */
using System.Text.Json;
using Sinkhole.Editor;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Editor;

/// <summary>The editor as <c>--editor</c> opens it, headless, driven by a script of pointer presses, keys and button clicks.</summary>
public sealed class EditorRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-editor-" + Guid.NewGuid().ToString("N"));

    public EditorRunTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // The hook is static and would make saves in later tests fail too; clearing it here works
        // even when an assertion stopped the test.
        DurableFile.Fault = null;
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Game data goes into a "data" subfolder, apart from the script and from stage files that
    /// tests place directly in _dir.
    /// </summary>
    private (int Code, List<JsonElement> Events) Run(string script, params string[] extra)
    {
        string path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script);
        (int code, string output) = GameRun.Run(["--headless", "--events", "--data-dir", Path.Combine(_dir, "data"), "--script", path, .. extra]);
        return (code, GameRun.Split(output).Events);
    }

    private static List<string> Named(List<JsonElement> events, string name) =>
        [.. events.Where(e => e.GetProperty("event").GetString() == name).Select(e => e.ToString())];

    /// <summary>
    /// Each line is a time in seconds and an action. Two presses on one point place a block and
    /// stack another; ShapeS and RoleForbidden then apply to the third, placed at 200 420. E turns
    /// it, EQUAL enlarges it and the drag moves it. Delete, undo, redo and undo end with all three
    /// blocks there, and Ctrl+S saves them.
    /// </summary>
    private const string Building = """
        0.50 press 270 500
        0.55 release 270 500
        0.80 press 270 500
        0.85 release 270 500
        1.00 click ShapeS
        1.10 click RoleForbidden
        1.30 press 200 420
        1.35 release 200 420
        1.60 key down E
        1.65 key up E
        1.80 key down EQUAL
        1.85 key up EQUAL
        2.10 press 200 420
        2.20 move 215 400
        2.30 move 230 380
        2.40 release 230 380
        2.60 click DeleteBtn
        2.80 click UndoBtn
        3.00 click RedoBtn
        3.20 click UndoBtn
        3.40 key down LEFT_CONTROL
        3.45 key down S
        3.50 key up S
        3.55 key up LEFT_CONTROL
        """;

    [Fact]
    public void Placing_stacking_turning_scaling_moving_deleting_undo_and_redo_are_reported_and_saved()
    {
        string file = Path.Combine(_dir, "made.txt");
        (int code, List<JsonElement> events) = Run(Building, "--editor", file, "--frames", "240");
        Assert.Equal(0, code);

        string[] changes = [.. events.Where(e => e.GetProperty("event").GetString() == "editorChange")
            .Select(e => $"{e.GetProperty("action").GetString()} {e.GetProperty("blocks").GetInt32()}")];
        // The number is the block count after the change. The drag has three move lines but
        // reports one "move", so a whole drag is one step of history; the last undo brings the
        // count from 2 back to 3 before the save.
        Assert.Equal(["place 1", "place 2", "place 3", "turn 3", "scale 3", "move 3", "delete 2", "undo 3", "redo 2", "undo 3"], changes);
        JsonElement saved = events.Single(e => e.GetProperty("event").GetString() == "stageSaved");
        Assert.Equal(file, saved.GetProperty("path").GetString());
        Assert.Equal(3, saved.GetProperty("records").GetInt32());

        List<EditorBlock> blocks = StageText.Read(File.ReadAllText(file));
        Assert.Equal(3, blocks.Count);
        Assert.Equal(('B', true), (blocks[0].Shape, blocks[0].Target));
        // The second click on the (selected) first block stacked a block on it.
        Assert.Equal(blocks[0].Position.X, blocks[1].Position.X);
        // A stacked block's centre lies half its own height above the top of the block below.
        Assert.Equal(blocks[0].Top + blocks[1].Scale.Y / 2f, blocks[1].Position.Y, 4);
        EditorBlock sphere = blocks[2];
        Assert.Equal(('S', false, 15f), (sphere.Shape, sphere.Target, sphere.Heading));
        // One press of EQUAL scales by 1.1: 0.16 becomes 0.176.
        Assert.Equal(0.176f, sphere.Scale.X, 4);
        // X times 20 is a whole number when X lies on a grid of 0.05, so the dragged block is
        // still snapped.
        Assert.Equal(0f, (sphere.Position.X * 20f) % 1f, 3);
    }

    [Fact]
    public void Duplicating_and_a_box_selection_move_and_delete_many_at_once()
    {
        // The presses at 230 and 310 and the copy made by Ctrl+D lie near height 500, the fourth
        // block at 270 300. The box dragged with Shift runs from 150 560 to 420 440, so it covers
        // heights 440 to 560 and leaves the fourth block out. Q and Delete then act on three
        // blocks, which leaves one.
        const string script = """
            0.50 press 230 500
            0.55 release 230 500
            0.70 press 310 500
            0.75 release 310 500
            0.90 key down LEFT_CONTROL
            0.95 key down D
            1.00 key up D
            1.05 key up LEFT_CONTROL
            1.20 press 270 300
            1.25 release 270 300
            1.40 key down LEFT_SHIFT
            1.50 press 150 560
            1.60 move 300 500
            1.70 move 420 440
            1.80 release 420 440
            1.90 key up LEFT_SHIFT
            2.10 key down Q
            2.15 key up Q
            2.30 click DeleteBtn
            """;
        (int code, List<JsonElement> events) = Run(script, "--editor", "--frames", "160");
        Assert.Equal(0, code);
        string[] changes = [.. events.Where(e => e.GetProperty("event").GetString() == "editorChange")
            .Select(e => $"{e.GetProperty("action").GetString()} {e.GetProperty("blocks").GetInt32()}")];
        // Two placed, one copy, one far away; the box takes the three near ones, which turn and go together.
        Assert.Equal(["place 1", "place 2", "place 3", "place 4", "turn 4", "delete 1"], changes);
    }

    [Fact]
    public void A_save_cut_off_before_the_rename_leaves_the_old_file_whole()
    {
        string file = Path.Combine(_dir, "old.txt");
        const string old = "B,0.16@0.16@0.16,0@0.08@0.3,0,0;";
        File.WriteAllText(file, old);
        // The save calls this hook at its steps; throwing at Sync stands for a disk that fills up
        // before the new file replaces the old one.
        DurableFile.Fault = step =>
        {
            if (step == DurableFile.Step.Sync)
                throw new IOException("No space left on device");
        };
        // The new content is the old block twice, so a save that got through would show in the
        // comparison below.
        Assert.False(StageFiles.TrySave(file, [.. StageText.Read(old), .. StageText.Read(old)], out string problem));
        Assert.Contains("No space left", problem);
        Assert.Equal(old, File.ReadAllText(file));
        // The old file is the only one in the folder, so the failed save left no temporary file
        // behind.
        Assert.Equal([file], Directory.GetFiles(_dir));
    }

    [Fact]
    public void Without_a_file_the_stage_is_saved_into_the_stages_folder_under_the_typed_name()
    {
        // The keys M, Y, MINUS and 1 type the name "my-1" into the field that SaveBtn opens, as
        // there is no file to save to yet.
        const string script = """
            0.50 press 270 500
            0.55 release 270 500
            0.80 click SaveBtn
            1.00 key down M
            1.05 key up M
            1.10 key down Y
            1.15 key up Y
            1.20 key down MINUS
            1.25 key up MINUS
            1.30 key down 1
            1.35 key up 1
            1.50 click NameSaveBtn
            1.70 click EditorExitBtn
            """;
        // A stage of that name is there already: the first Save only says so, the second replaces it.
        string expected = Path.Combine(_dir, "data", "stages", "my-1.txt");
        // WriteAllText does not create folders, so the stages folder has to be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(expected)!);
        // Two blocks here against the one placed by the script: reading a single block back at the
        // end proves that the file was replaced.
        File.WriteAllText(expected, "B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@0.16@0.16,0@0.08@0.6,0,0;");
        (int code, List<JsonElement> events) = Run(script.Replace("1.70 click EditorExitBtn", "1.60 click NameSaveBtn\n1.70 click EditorExitBtn", StringComparison.Ordinal), "--editor", "--frames", "120");
        Assert.Equal(0, code);
        // Saved, so Exit leaves at once (with --editor: the game ends before its frame limit).
        Assert.True(events.Last().GetProperty("frame").GetInt32() < 119);
        Assert.Contains(expected, Named(events, "stageSaved").Single());
        // Two presses but one event: the first press wrote nothing.
        Assert.Equal(1, events.Count(e => e.GetProperty("event").GetString() == "stageSaved"));
        Assert.Single(StageText.Read(File.ReadAllText(expected)));
    }

    [Fact]
    public void Test_play_opens_the_game_scene_and_Esc_comes_back_to_the_same_layout_and_history()
    {
        string file = Path.Combine(_dir, "play.txt");
        // Enter starts the test play and Escape ends it. Undo and redo come only after the return,
        // so they work just when the history from before the play is still there.
        const string script = """
            0.50 press 270 500
            0.55 release 270 500
            0.80 key down ENTER
            0.85 key up ENTER
            2.00 key down ESCAPE
            2.05 key up ESCAPE
            2.50 click UndoBtn
            2.70 click RedoBtn
            2.90 click SaveBtn
            """;
        (int code, List<JsonElement> events) = Run(script, "--editor", file, "--frames", "200", "--no-ads");
        Assert.Equal(0, code);
        string[] scenes = [.. events.Where(e => e.GetProperty("event").GetString() == "sceneLoaded").Select(e => e.GetProperty("scene").GetString() ?? "")];
        Assert.Equal(["Editor", "Game", "Editor"], scenes);
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "onNewGame");
        string[] changes = [.. events.Where(e => e.GetProperty("event").GetString() == "editorChange").Select(e => e.GetProperty("action").GetString() ?? "")];
        // "place" occurs once: coming back restores the block without reporting it as a new
        // change.
        Assert.Equal(["place", "undo", "redo"], changes);
        Assert.Single(StageText.Read(File.ReadAllText(file)));
    }

    /// <summary>
    /// "../up" holds both a dot and a slash, and the message names the dot, which comes first.
    /// </summary>
    [Theory]
    [InlineData("", "type a name first")]
    [InlineData("../up", "'.' cannot be in a name")]
    [InlineData("a/b", "'/' cannot be in a name")]
    [InlineData(".hidden", "'.' cannot be in a name")]
    public void A_typed_name_must_be_a_plain_file_name(string name, string why)
    {
        Assert.Null(StageFiles.PathForName(name, out string reason));
        Assert.Contains(why, reason);
        // A space inside a name is allowed, and the .txt ending is added to what was typed.
        Assert.EndsWith(Path.Combine("stages", "Tower 2.txt"), StageFiles.PathForName("Tower 2", out _));
    }
}
