/*
 * Checks the stage proof that is run as a separate process, from starting the program to storing
 * its answer. DesktopGameProcess hands its callback an exit code and the output,
 * StageProof.FromRun turns that pair into a proof, and EditorController.ProofArrived reports and
 * keeps it. Two tests start a process and wait for the callback; the last passes in ready-made
 * proofs and starts none. The constructor resets the process-wide state and sets a temporary data
 * directory for each test.
 */
using Sinkhole.Editor;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Editor;

/// <summary>The editor's proof in a process of its own: the game's program started again, and its answer kept and reported.</summary>
public sealed class ProofProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-proofproc-" + Guid.NewGuid().ToString("N"));

    public ProofProcessTests()
    {
        // Reset runs first, so whatever it clears, the data directory assigned below stays in
        // force.
        ProcessState.Reset();
        Directory.CreateDirectory(_dir);
        DataDirectory.Current = _dir;
    }

    public void Dispose()
    {
        ProcessState.Reset();
        // Cleanup is best effort: an IOException, for instance from a file still open, must not
        // fail the test, while other exceptions still surface.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_games_own_program_proves_a_stage_file_and_answers_from_another_thread()
    {
        string file = Path.Combine(_dir, "made.txt");
        File.WriteAllText(file, "B,0.16@0.16@0.16,0@0.08@0.3,0,0;");
        var process = new DesktopGameProcess(typeof(StageProof).Assembly.Location);
        using var answered = new ManualResetEventSlim();
        int code = -2;
        string output = "";
        // Set comes last in the callback, so once Wait returns true both the code and the output
        // have been written.
        process.Run(["--verify-stage", file], (c, o) =>
        {
            code = c;
            output = o;
            answered.Set();
        });
        Assert.True(answered.Wait(TimeSpan.FromMinutes(3)), "the proof process did not answer");
        StageProof proof = StageProof.FromRun(code, output);
        Assert.True(proof.Cleared, output);
        Assert.True(proof.Seconds > 0);
    }

    [Fact]
    public void A_program_that_cannot_start_answers_with_the_reason()
    {
        var process = new DesktopGameProcess(Path.Combine(_dir, "missing", "Sinkhole.dll"));
        using var answered = new ManualResetEventSlim();
        // Starts at 0, so the NotEqual check below passes only if the callback really delivered a
        // failing code.
        int code = 0;
        string output = "";
        using var log = new LogCapture();
        process.Run(["--verify-stage", "x"], (c, o) =>
        {
            code = c;
            output = o;
            answered.Set();
        });
        Assert.True(answered.Wait(TimeSpan.FromMinutes(1)));
        // "dotnet" runs but finds no program: a failed run, read back as no proof.
        Assert.NotEqual(0, code);
        Assert.Equal(StageProof.ExitNoStage, StageProof.FromRun(code, output).ExitCode);
    }

    [Fact]
    public void An_arrived_proof_is_reported_and_kept_for_the_stage_list_until_the_file_changes()
    {
        EventRecorder events = EventRecorder.Install();
        string stage = Path.Combine(StageFiles.Folder, "tower.txt");
        const string text = "B,0.16@0.16@0.16,0@0.08@0.3,0,0;";
        Directory.CreateDirectory(StageFiles.Folder);
        File.WriteAllText(stage, text);
        string scratch = Path.Combine(_dir, "scratch.txt");
        File.WriteAllText(scratch, text);

        EditorController.ProofArrived(new StageProof(true, 3.25, 0, false, null), text, scratch, stage);

        Assert.False(File.Exists(scratch));
        // The message rounds 3.25 to one decimal, 3.3, while the event below keeps the full
        // figure.
        Assert.Equal(("cleared in 3.3 s", text), (EditorSession.LastProof!.Value.Proof.Message, EditorSession.LastProof.Value.Text));
        Assert.Equal(["stageVerified cleared=True seconds=3.25"], events.NamedLines("stageVerified"));
        Assert.Equal("cleared in 3.3 s", StageProofs.For(stage, text));
        // A proof belongs to the exact text it was made for: with one more record in the text, the
        // lookup gives null.
        Assert.Null(StageProofs.For(stage, text + "B,0.16@0.16@0.16,0@0.08@0.5,0,0;"));

        // The second proof for the same text replaces the first. Its scratch file is already gone,
        // so a missing one must be tolerated.
        EditorController.ProofArrived(new StageProof(false, 0, 0, true, null), text, scratch, stage);
        Assert.Equal("not cleared: a forbidden block fell", StageProofs.For(stage, text));
        Assert.Equal("stageVerified cleared=False reason=a forbidden block fell", events.NamedLines("stageVerified")[^1]);
        // The proofs' own file is not listed as a stage.
        Assert.Equal([stage], StageFiles.List());
    }
}
