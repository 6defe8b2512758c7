/*
 * Presses the editor's proof button through the real screen and game loop, with the separate
 * process replaced by a recorder. The constructor sets up global state in order: clean process
 * state, data folder, resources, headless systems, scenes, then an open session and the editor
 * scene. Each test taps the button, runs frames so the tap is handled, and looks at what was asked
 * of the recorder. The test itself then plays the part of the process by calling the callback that
 * was recorded.
 */
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;
using Sinkhole.Platform.UI;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Editor;

/// <summary>
/// The editor's "Prove" button, pressed on the screen: it hands the stage to a proof in a process of its own, plays
/// the same stage with the proof's seed to be watched, and reports the proof when it comes back.
/// </summary>
public sealed class EditorVerifyButtonTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-verifybtn-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedPointerSource _pointer = new([]);
    private readonly RecordingProcess _process = new();

    public EditorVerifyButtonTests()
    {
        // The settings below are static and shared by the whole process, so they are reset here
        // and again in Dispose.
        ProcessState.Reset();
        Directory.CreateDirectory(_dir);
        DataDirectory.Current = _dir;
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        AdsOff.Install();
        GameHost.InstallHeadlessSystems(_pointer);
        // From here a proof request ends up in the recorder's list and no process is started.
        Facilities.GameProcess = _process;
        GameScenes.Register();
        Assert.True(EditorSession.TryOpen(null, out _));
        SceneManager.LoadSceneNow(SceneNames.Editor);
        Frames(2);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try
        {
            // Failing to remove the temporary folder must not turn a passed test into a failed
            // one.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Frames(int n)
    {
        // Frames run synchronously on the test's thread, so everything they handle is done when
        // this returns.
        for (int i = 0; i < n; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    [Fact]
    public void Prove_starts_a_proof_of_the_stage_plays_it_beside_and_reports_the_answer()
    {
        EventRecorder events = EventRecorder.Install();
        Assert.True(EditorSession.Stage!.Place('B', true, 0f, 0.3f));
        // Taken before the tap, as the text that the proof's file, the replay and the stored proof
        // must all match.
        string text = StageText.Write(EditorSession.Stage.Blocks);

        Button? prove = Widgets.FindVisibleButton("VerifyBtn");
        Assert.True(prove is not null, "no Prove button on the editor's screen");
        _pointer.Tap(Widgets.CentreInWindow(prove!));
        Frames(3);

        (IReadOnlyList<string> args, Action<int, string> done) = Assert.Single(_process.Runs);
        // The file's path is chosen by the code under test, so args[1] is compared with itself
        // here; the file's content is checked next.
        Assert.Equal(["--verify-stage", args[1], "--seed", StageVerifier.DefaultSeed.ToString(System.Globalization.CultureInfo.InvariantCulture)], args);
        Assert.Equal(text, File.ReadAllText(args[1]));
        // The same stage plays in the window meanwhile, as a replay of the proof.
        Assert.Equal(SceneNames.Game, SceneManager.ActiveScene);
        Assert.True(OneStageRun.Active && OneStageRun.Mode == OneStageMode.Replay);
        Assert.Equal(text, OneStageRun.Text);

        // The answer comes from another thread, and is taken on the main thread.
        var answer = new Thread(() => done(0, "cleared in 2.5 s\n"));
        answer.Start();
        // Joining first makes sure the answer is already waiting when the two frames run.
        answer.Join();
        Frames(2);
        Assert.Equal(["stageVerified cleared=True seconds=2.5"], events.NamedLines("stageVerified"));
        // The proof is stored together with the text it was made for, and its message has lost the
        // trailing line break.
        Assert.Equal(("cleared in 2.5 s", text), (EditorSession.LastProof!.Value.Proof.Message, EditorSession.LastProof.Value.Text));
        // The file had to exist while the proof was running and is removed once the answer has
        // been taken.
        Assert.False(File.Exists(args[1]));
    }

    [Fact]
    public void Prove_on_an_empty_stage_starts_nothing_and_says_why()
    {
        EventRecorder events = EventRecorder.Install();
        _pointer.Tap(Widgets.CentreInWindow(Widgets.FindVisibleButton("VerifyBtn")!));
        Frames(3);

        Assert.Empty(_process.Runs);
        Assert.Equal(SceneNames.Editor, SceneManager.ActiveScene);
        // The press is still answered with one failed result, so the player is not left without a
        // reply.
        Assert.Single(events.NamedLines("stageVerified"), l => l.StartsWith("stageVerified cleared=False", StringComparison.Ordinal));
    }

    private sealed class RecordingProcess : IGameProcess
    {
        public List<(IReadOnlyList<string> Args, Action<int, string> Done)> Runs { get; } = [];

        /// <summary>
        /// The arguments are copied, so later changes to the caller's list do not show. The
        /// callback is kept and not called, which lets a test decide when, and on which thread, the
        /// proof ends.
        /// </summary>
        public void Run(IReadOnlyList<string> args, Action<int, string> done) => Runs.Add(([.. args], done));
    }
}
