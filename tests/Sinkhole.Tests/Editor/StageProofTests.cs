/*
 * Runs the game by its command line and judges it by exit code and output. For a proof, exit code
 * 0 means cleared, 1 means played but not cleared, and 2 means there was no usable stage. Each
 * test writes its stage into a temporary folder, runs the program on that path and reads either
 * the single result line or, with --events, the JSON events. The runs share static settings with
 * the tests, which is how the budget test can change a limit. The last test covers the way back,
 * from exit code and output to a proof object.
 */
using System.Numerics;
using System.Text.Json;
using Sinkhole.Editor;
using Sinkhole.Platform.Content;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Editor;

/// <summary><c>--verify-stage</c> and <c>--play-stage</c>: the built-in player's proof, and runs that leave progress alone.</summary>
public sealed class StageProofTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-proof-test-" + Guid.NewGuid().ToString("N"));

    public StageProofTests()
    {
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_dir);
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
    /// The file name matters when a stage is played: without its extension it becomes the stage's
    /// name in the events.
    /// </summary>
    private string Stage(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Output) Verify(string path, params string[] extra) => GameRun.Run(["--verify-stage", path, .. extra]);

    [Fact]
    public void A_shipped_stage_and_a_made_stage_are_cleared()
    {
        (int code, string output) = Verify(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "1-1.txt"));
        Assert.Equal(0, code);
        // Single also checks that nothing else was printed beside the result.
        Assert.Matches(@"^cleared in \d+\.\d s$", GameRun.Lines(output).Single());

        var stage = new EditorStage();
        stage.Place('B', true, 0f, 0.3f);
        stage.Place('S', true, 0.3f, 0.8f);
        // This block is not a target and stands far from the two targets, so the built-in player
        // can clear the stage without taking it.
        stage.Place('B', false, -0.8f, 1.8f);
        string made = Stage("made.txt", StageText.Write(stage.Blocks));
        (code, output) = Verify(made, "--events");
        Assert.Equal(0, code);
        JsonElement verified = GameRun.Split(output).Events.Single(e => e.GetProperty("event").GetString() == "stageVerified");
        Assert.True(verified.GetProperty("cleared").GetBoolean());
        Assert.True(verified.GetProperty("seconds").GetDouble() > 0);
        // With --events the result is given as an event, and the plain text line must not appear
        // as well.
        Assert.Empty(GameRun.Split(output).Other);

        // The file is all that is shared: a copy elsewhere proves the same, to the frame.
        string copy = Path.Combine(_dir, "elsewhere", "copy.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(made, copy);
        (_, string again) = Verify(copy, "--events");
        JsonElement second = GameRun.Split(again).Events.Single(e => e.GetProperty("event").GetString() == "stageVerified");
        // The seconds are compared exactly, with no tolerance. One frame more or less in the
        // second run would show, as would any dependence on the file's name or folder.
        Assert.Equal(verified.GetProperty("seconds").GetDouble(), second.GetProperty("seconds").GetDouble());
    }

    // Beyond the far side (z = 3) and beyond a side (x = 3): the target drops off the edge, not through the hole.
    [Theory]
    [InlineData("B,0.16@0.16@0.16,0@0.08@3,0,0;B,0.16@0.16@0.16,0@0.08@0.3,0,1;")]
    [InlineData("B,0.16@0.16@0.16,3@0.08@0.3,0,0;B,0.16@0.16@0.16,0@0.08@0.3,0,1;")]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@0.16@0.16,0.5@0.08@3,0,0;")]
    public void A_target_off_the_platform_leaves_the_stage_not_cleared(string text)
    {
        // In each row the last field is 0 for a target and 1 for any other block. The third row
        // also has a target within reach, so one lost target is enough to fail the stage.
        string path = Stage("far.txt", text);
        (int code, string output) = Verify(path);
        Assert.Equal(1, code);
        Assert.Equal("not cleared: a target fell off the platform", GameRun.Lines(output).Single());

        (_, output) = Verify(path, "--events");
        JsonElement verified = GameRun.Split(output).Events.Single(e => e.GetProperty("event").GetString() == "stageVerified");
        Assert.False(verified.GetProperty("cleared").GetBoolean());
        // The event carries the bare reason, without the "not cleared: " that starts the printed
        // line.
        Assert.Equal("a target fell off the platform", verified.GetProperty("reason").GetString());

        // Played with no input, it is never won.
        (code, output) = GameRun.Run(["--headless", "--events", "--frames", "600", "--data-dir", Path.Combine(_dir, "data"), "--play-stage", path]);
        // Exit code 0 here says that the run ended normally, not that the stage was won; the
        // events tell the outcome.
        Assert.Equal(0, code);
        List<JsonElement> events = GameRun.Split(output).Events;
        Assert.DoesNotContain(events, e => e.GetProperty("event").GetString() is "onGameWin" or "levelComplete");
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "onTargetLost");
    }

    // A budget spent before the stage is decided, in wall time or in memory: the proof gives up and says so.
    [Theory]
    [InlineData(0.0, long.MaxValue)]
    [InlineData(3600.0, 1L)]
    public void A_proof_over_its_budget_is_not_cleared(double seconds, long bytes)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "1-1.txt");
        // Each row breaks one limit and leaves the other wide: no time at all with unlimited
        // memory, then an hour with a single byte.
        StageVerifier.Budget = new ProofBudget(TimeSpan.FromSeconds(seconds), bytes);
        try
        {
            (int code, string output) = Verify(shipped);
            Assert.Equal(1, code);
            Assert.Equal("not cleared: over budget", GameRun.Lines(output).Single());
        }
        finally
        {
            // The budget is static, so it is put back even when an assertion fails; otherwise
            // later proofs would give up at once.
            StageVerifier.Budget = ProofBudget.Default;
        }
        Assert.Equal(new ProofBudget(TimeSpan.FromSeconds(60), 1024L * 1024 * 1024), StageVerifier.Budget);
        // The same stage clears under the normal budget, so the budget was the cause of the
        // failure and nothing of it is left behind.
        Assert.Equal(0, Verify(shipped).Code);
    }

    /// <summary>
    /// Each row pairs a text with the start of the message it must cause. Records are counted from
    /// 0, so the fault in the second record of the fourth row is reported as record 1. The last row
    /// is one record over the limit of 2000.
    /// </summary>
    public static TheoryData<string, string> NoStages => new()
    {
        { "", "no stage: the file is empty" },
        { "\u0001\u00ffgarbage;\n;", "no stage: character 0 is U+0001" },
        { "B,0.16@0.16@0.16,0@0.08@0.3,0,1;", "no stage: the stage has no target block" },
        { "B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@0.16,0@0.08@0.3,0,0;", "no stage: record 1 \"B,0.16@0.16,0@0.08@0.3,0,0\": scale '0.16@0.16' has 2 numbers" },
        { "B,20@0.16@0.16,0@0.08@0.3,0,0;", "no stage: record 0: scale 20@0.16@0.16 is outside 0.01 to 10" },
        { string.Concat(Enumerable.Repeat("B,0.1@0.1@0.1,0@0.05@0,0,0;", 2001)), "no stage: the stage has 2001 records, more than 2000" },
    };

    [Theory]
    [MemberData(nameof(NoStages))]
    public void Noise_and_stages_the_readers_refuse_exit_2_naming_why(string text, string message)
    {
        (int code, string output) = Verify(Stage("bad.txt", text));
        Assert.Equal(2, code);
        // One line is expected, and only its start is compared, so a message may go on with more
        // detail.
        Assert.StartsWith(message, GameRun.Lines(output).Single());
    }

    [Fact]
    public void A_missing_file_exits_2_and_so_does_playing_noise()
    {
        (int code, string output) = Verify(Path.Combine(_dir, "none.txt"));
        Assert.Equal(2, code);
        Assert.Contains("cannot read", output);
        (code, _) = GameRun.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--play-stage", Stage("noise.txt", "no;stage;here;")]);
        // Playing checks the file too, and gives the same exit code as a proof when it holds no
        // stage.
        Assert.Equal(2, code);
    }

    [Fact]
    public void Playing_a_stage_file_leaves_the_saved_progress_and_the_level_order_as_they_were()
    {
        string data = Path.Combine(_dir, "data");
        string order = Stage("order.txt", "x|1-2|1-3");
        // Both runs use the same data folder, so the second starts from the progress the first one
        // saved. --print-prefs prints that progress as plain lines among the events.
        string[] common = ["--headless", "--autoplay", "--events", "--runs", "1", "--frames", "20000", "--data-dir", data, "--print-prefs"];
        (_, string first) = GameRun.Run([.. common, "--level-order", order, "--skip-title"]);
        List<string> before = GameRun.Split(first).Other;
        // Makes sure there is real progress to lose; without it the comparison at the end could
        // pass on two empty lists.
        Assert.Contains("level\tint\t1", before);

        var stage = new EditorStage();
        stage.Place('B', true, 0f, 0.5f);
        (int code, string output) = GameRun.Run([.. common, "--play-stage", Stage("mine.txt", StageText.Write(stage.Blocks))]);
        Assert.Equal(0, code);
        (List<JsonElement> events, List<string> after) = GameRun.Split(output);
        // The stage must actually be won, since a win is the moment at which progress would be
        // saved.
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "onGameWin");
        Assert.Equal("mine", events.First(e => e.GetProperty("event").GetString() == "onNewGame").GetProperty("stage").GetString());
        // Compares each saved value whose name starts with "level", so other settings may change
        // freely between the runs.
        Assert.Equal(before.Where(l => l.StartsWith("level", StringComparison.Ordinal)), after.Where(l => l.StartsWith("level", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_proof_read_back_from_its_process_keeps_its_result()
    {
        // The log line before the result is skipped. The time is read from the result's text, and
        // exit code 0 marks it as cleared.
        Assert.Equal(new StageProof(true, 3.4, 0, false, null), StageProof.FromRun(0, "log\ncleared in 3.4 s\n"));
        // The number of targets left is taken from the text as well, here 2.
        Assert.Equal(new StageProof(false, 0, 2, false, null), StageProof.FromRun(1, "not cleared: 2 target blocks left\n"));
        Assert.True(StageProof.FromRun(1, "not cleared: a forbidden block fell").ForbiddenFell);
        Assert.True(StageProof.FromRun(1, "not cleared: a target fell off the platform").TargetFellOff);
        Assert.True(StageProof.FromRun(1, "not cleared: over budget").OverBudget);
        // Turning the output into a proof and asking for its message gives the same text again, so
        // both directions must change together.
        Assert.Equal("not cleared: over budget", StageProof.FromRun(1, "not cleared: over budget").Message);
        Assert.Equal("no stage: the file is empty", StageProof.FromRun(2, "no stage: the file is empty").Message);
        // A process that could not be run reports -1, which is treated like a stage that could not
        // be read: exit code 2.
        Assert.Equal(2, StageProof.FromRun(-1, "no such program").ExitCode);
        _ = Vector3.Zero;
    }
}
