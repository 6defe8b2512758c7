/*
 * Opens the editor on files written to a temporary folder and checks the message it shows and what
 * is left on disk. Most tests load the editor scene inside the test process and call the
 * controller's save directly; the refusal test also runs the whole game to see its exit code and
 * error text. Session, scene and loop are process-wide, so state is reset around each test and
 * again before a second scene is opened within one.
 */
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Scenes;
using Sinkhole.Tests.Platform.UI;

namespace Sinkhole.Tests.Editor;

/// <summary>The files the editor is opened on: what it warns about, what it refuses, and what it asks before replacing.</summary>
public sealed class EditorFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-editor-file-" + Guid.NewGuid().ToString("N"));

    public EditorFileTests()
    {
        ProcessState.Reset();
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the framework's class is
    /// written out as System.IO.File throughout.
    /// </summary>
    private string File(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The order matters: the session must hold the stage before the editor scene loads, and the
    /// scenes must be registered before one is loaded by name. One frame then runs before the
    /// controller is looked up. The pointer is never moved or pressed, so no input disturbs the
    /// message. Calling this twice in a test needs a ProcessState.Reset in between.
    /// </summary>
    private static EditorController OpenScene(string path)
    {
        Assert.True(EditorSession.TryOpen(path, out string problem), problem);
        Support.AdsOff.Install();
        GameHost.InstallHeadlessSystems(new TestPointer());
        GameScenes.Register();
        SceneManager.LoadSceneNow(SceneNames.Editor);
        GameLoop.Current.RunFrame(1f / 60f);
        return Objects.FindFirst<EditorController>()!;
    }

    [Theory]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;", "Editing on.txt")]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@0.16@0.16,0@0.08@3,0,0;", "Warning: 1 block stands off the platform and will fall off it: move them on")]
    [InlineData("B,0.16@0.16@0.16,3@0.08@0.3,0,0;B,0.16@0.16@0.16,0@0.08@-1.6,0,1;", "Warning: 2 blocks stand off the platform and will fall off it: move them on")]
    public void Blocks_a_file_puts_beyond_the_platform_are_warned_about(string text, string message)
    {
        // The first case has its only block on the platform. The second adds one at 3 in the last
        // coordinate, and the third has one at 3 in the first coordinate and one at -1.6 in the
        // last, which also brings out the plural wording.
        EditorController editor = OpenScene(File("on.txt", text));
        Assert.Equal(message, editor.Message);
    }

    // Saving over these would lose what they hold: the editor does not open them.
    [Theory]
    [InlineData("notes.txt", "shopping: milk; eggs; bread;\n", "it holds text but no stage record the game reads")]
    [InlineData("one.txt", "B,0.16@0.16@0.16,0@0.08@0.3,0,0", "it holds text but no stage record the game reads")]
    [InlineData("folder", null, "it is a folder, not a stage file")]
    public void A_text_that_is_no_stage_and_a_folder_are_refused_with_exit_2(string name, string? text, string why)
    {
        string path = Path.Combine(_dir, name);
        // A null text stands for the folder case; the file put inside shows later that the refusal
        // left the folder's contents alone. Among the text cases, one.txt differs from a readable
        // record only by its missing closing semicolon.
        if (text is null)
        {
            Directory.CreateDirectory(path);
            System.IO.File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        }
        else
        {
            System.IO.File.WriteAllText(path, text);
        }
        Assert.False(EditorSession.TryOpen(path, out string problem));
        Assert.Equal(why, problem);

        // Console.Error belongs to the whole process, so the old writer goes back in the finally
        // block even when the run throws; otherwise later tests would write to a disposed one.
        TextWriter before = Console.Error;
        using var error = new StringWriter();
        Console.SetError(error);
        int code;
        try
        {
            code = Support.GameRun.Run(["--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "data"), "--editor", path]).Code;
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(2, code);
        Assert.Contains($"'{path}'", error.ToString(), StringComparison.Ordinal);
        if (text is null)
            Assert.Equal("kept", System.IO.File.ReadAllText(Path.Combine(path, "inside.txt")));
        else
            Assert.Equal(text, System.IO.File.ReadAllText(path));
    }

    [Fact]
    public void Saving_over_a_file_with_unread_records_asks_first()
    {
        // The first record is readable and the second is broken by "oops", so the file opens with
        // one block and one record counted as unread.
        const string text = "B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@oops,0@0.08@0.6,0,0;";
        string path = File("part.txt", text);
        EditorController editor = OpenScene(path);

        // The first save only warns, and the file must still hold both records afterwards.
        editor.SaveBtn();
        Assert.Equal("1 record of part.txt could not be read and would be lost: Save again to replace it", editor.Message);
        Assert.Equal(text, System.IO.File.ReadAllText(path));

        // The repeated save is the confirmation: it writes the one block that was read, and the
        // unread record is gone.
        editor.SaveBtn();
        Assert.Equal("Saved 1 blocks to part.txt", editor.Message);
        Assert.Equal("B,0.16@0.16@0.16,0@0.08@0.3,0,0;", System.IO.File.ReadAllText(path));
    }

    [Fact]
    public void A_whole_stage_and_a_new_one_save_at_once()
    {
        // Every record here is readable, so nothing would be lost and a single save writes without
        // asking.
        string path = File("whole.txt", "B,0.16@0.16@0.16,0@0.08@0.3,0,0;");
        EditorController editor = OpenScene(path);
        editor.SaveBtn();
        Assert.Equal("Saved 1 blocks to whole.txt", editor.Message);

        ProcessState.Reset();
        // No file exists at this path. Opening it is not refused but starts a new stage, and
        // saving a placed block creates the file without a question.
        string fresh = Path.Combine(_dir, "fresh.txt");
        editor = OpenScene(fresh);
        Assert.Equal("A new stage, saved to fresh.txt", editor.Message);
        editor.Stage.Place('B', true, 0f, 0.3f);
        editor.SaveBtn();
        Assert.True(System.IO.File.Exists(fresh));
    }
}
