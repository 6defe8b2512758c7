using System.Globalization;
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.StageFormat;

namespace Sinkhole.Editor;

/// <summary>
/// The editor's hand: clicks place and select, drags move (Shift: free of the grid) or scale with the handle,
/// Shift+drag on the floor selects a box; keys and the named buttons turn, scale, delete, undo, redo, save, duplicate,
/// test play and prove. Every change is reported as <c>editorChange</c> and redrawn.
/// </summary>
public sealed partial class EditorController : Behaviour
{
    /// <summary>A press that travels less than this many pixels is a click.</summary>
    public const float ClickSlop = 6f;

    /// <summary>
    /// These references are set from outside. The code checks them for null before use, so editing
    /// works without a view or labels.
    /// </summary>
    public EditorView? view;
    public Text? counts;
    public Text? message;
    public SceneObject? namePrompt;
    public Text? nameField;
    public readonly Dictionary<char, LabelButton> shapeButtons = [];
    public LabelButton? targetButton;
    public LabelButton? forbiddenButton;

    private EditorStage _stage = new();
    private Camera? _camera;

    private bool _pressed;
    private bool _dragging;
    private Vector2 _pressPixel;
    private Vector2 _pressFloor;
    private int _pressBlock = -1;
    private bool _pressHandle;
    private bool _boxing;
    private string _typed = "";
    private string _shown = "";
    private bool _exitArmed;
    private string? _replaceArmed;
    private string? _lossArmed;

    public EditorStage Stage => _stage;

    /// <summary>The line under the counts: what the last action did, or why it was refused.</summary>
    public string Message => message?.Content ?? "";

    protected override void OnStart()
    {
        EditorSession.EnsureOpen();
        _stage = EditorSession.Stage!;
        _camera = Camera.Main;
        _stage.Changed += OnChanged;
        Redraw();
        if (EditorShare.Status is string share)
            Say(share);
        else
            Say(EditorSession.FilePath is not string path ? "Click the floor to place a block"
            : File.Exists(path) ? $"Editing {Path.GetFileName(path)}" : $"A new stage, saved to {Path.GetFileName(path)}");
        WarnOffPlatform();
    }

    // A file can place blocks where the editor never would; they drop off the edge when played.
    private void WarnOffPlatform()
    {
        int off = _stage.OffPlatform;
        if (off == 0)
            return;
        string blocks = off == 1 ? "1 block stands" : $"{off} blocks stand";
        Say($"Warning: {blocks} off the platform and will fall off it: move them on");
        Log.Warning($"editor: {blocks} off the platform in {EditorSession.FilePath ?? "the stage"}.");
    }

    /// <summary>
    /// The session keeps the stage after this scene goes; without the detach it would go on calling
    /// a destroyed controller.
    /// </summary>
    protected override void OnDestroy() => _stage.Changed -= OnChanged;

    protected override void OnUpdate()
    {
        string? before = EditorShare.Status;
        EditorShare.Poll();
        if (EditorShare.Status != before && EditorShare.Status is string share)
            Say(share);
        if (namePrompt is { ActiveSelf: true })
        {
            TypeName();
            return;
        }
        Keys();
        Pointer();
    }

    public void ChooseShape(char shape)
    {
        EditorSession.Shape = shape;
        Redraw();
    }

    public void ChooseRole(bool target)
    {
        EditorSession.Target = target;
        Redraw();
    }

    public void UndoBtn()
    {
        if (!_stage.Undo())
            Say("Nothing to undo");
    }

    public void RedoBtn()
    {
        if (!_stage.Redo())
            Say("Nothing to redo");
    }

    public void DeleteBtn()
    {
        if (!_stage.Delete([.. _stage.Selection]))
            Say("Select a block first");
    }

    public void SaveBtn()
    {
        if (EditorSession.FilePath is string path)
        {
            Save(path);
            return;
        }
        // Both are emptied together, so TypeName sees no difference and leaves the fresh cursor
        // alone until a key is typed.
        _typed = _shown = "";
        if (nameField is not null)
            nameField.Content = "|";
        namePrompt?.SetActive(true);
    }

    public void NameSaveBtn()
    {
        string? path = StageFiles.PathForName(_typed, out string why);
        // The prompt stays open with the reason beside the name, so the player can correct it.
        if (path is null)
        {
            if (nameField is not null)
                nameField.Content = $"{_typed}|  ({why})";
            return;
        }
        if (File.Exists(path) && _replaceArmed != path)
        {
            // Another stage has this name: a second Save replaces it, any other name is checked afresh.
            _replaceArmed = path;
            if (nameField is not null)
                nameField.Content = $"{_typed}|  (taken: Save again to replace it)";
            return;
        }
        _replaceArmed = null;
        namePrompt?.SetActive(false);
        // The session takes the path only after a successful write; after a failed one the stage
        // is still unnamed and the next Save asks again.
        if (Save(path))
            EditorSession.FilePath = path;
    }

    public void NameCancelBtn() => namePrompt?.SetActive(false);

    public void TestPlayBtn()
    {
        if (_stage.Blocks.Length == 0)
        {
            Say("Place a block first");
            return;
        }
        OneStageRun.Start(StageText.Write(_stage.Blocks), StageName, OneStageMode.TestPlay, EditorSession.FilePath);
        SceneManager.LoadScene(SceneNames.Game);
    }

    public void VerifyBtn()
    {
        string text = StageText.Write(_stage.Blocks);
        if (StageCheck.Problem(text) is string why)
        {
            StageProof invalid = StageProof.Invalid(why);
            EditorSession.LastProof = (invalid, text);
            invalid.Report();
            EditorShare.ProofArrived(invalid, text);
            Say("Not a stage yet: " + why);
            return;
        }
        string file = Path.Combine(Path.GetTempPath(), "sinkhole-verify-" + Guid.NewGuid().ToString("N") + StageFiles.Extension);
        if (!Platform.Storage.SafeFile.TryWriteText(file, text, out string problem))
        {
            Say("The proof could not start: " + problem);
            return;
        }
        EditorSession.LastProof = null;
        string? savedTo = EditorSession.FilePath;
        Facilities.GameProcess.Run(
            ["--verify-stage", file, "--seed", StageVerifier.DefaultSeed.ToString(CultureInfo.InvariantCulture)],
            (code, output) => MainThreadQueue.Post(() => ProofArrived(StageProof.FromRun(code, output), text, file, savedTo)));
        // Meanwhile the built-in player plays the stage here, with the proof's seed, to be watched.
        Rng.SetSeed(StageVerifier.DefaultSeed);
        // From the frame that builds the run on, as the proof's own frames are (see ProofWatch).
        Time.FixedFrames = true;
        OneStageRun.Start(text, StageName, OneStageMode.Replay, EditorSession.FilePath);
        SceneManager.LoadScene(SceneNames.Game);
    }

    /// <summary>Proves the stage, then shares it with the studio's service if the proof clears it.</summary>
    public void ShareBtn()
    {
        if (!CommunityStages.HasService)
        {
            Say("Sharing needs the studio's service: start the game with --service-url");
            return;
        }
        EditorShare.Begin(StageName);
        VerifyBtn();
    }

    public void EditorExitBtn()
    {
        if (_stage.Dirty && !_exitArmed)
        {
            // One more press leaves; any change in between asks again.
            _exitArmed = true;
            Say("Not saved yet: Save, or press Exit again to leave without saving");
            return;
        }
        // Read before Close, which resets FromCommandLine to false; read after it, the editor
        // would always go to the startup scene.
        bool quit = EditorSession.FromCommandLine;
        EditorSession.Close();
        if (quit)
            AppWindow.Quit();
        else
            SceneManager.LoadScene(SceneNames.Startup);
    }

    /// <summary>A proof come back from its process: kept for the card and the stage list, and reported.</summary>
    internal static void ProofArrived(StageProof proof, string text, string file, string? savedTo)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        EditorSession.LastProof = (proof, text);
        proof.Report();
        Log.Info($"editor: proof: {proof.Message}");
        EditorShare.ProofArrived(proof, text);
        if (savedTo is not null)
            StageProofs.Record(savedTo, text, proof);
    }

    private static string StageName => EditorSession.FilePath is string p ? Path.GetFileNameWithoutExtension(p) : "new stage";

    private bool Save(string path)
    {
        if (EditorSession.UnreadRecords > 0 && path == EditorSession.FilePath && _lossArmed != path)
        {
            // The file holds records this layout does not: one more Save replaces it all the same.
            _lossArmed = path;
            int n = EditorSession.UnreadRecords;
            Say($"{(n == 1 ? "1 record" : $"{n} records")} of {Path.GetFileName(path)} could not be read and would be lost: Save again to replace it");
            return false;
        }
        if (!StageFiles.TrySave(path, _stage.Blocks, out string problem))
        {
            Say("Not saved: " + problem);
            return false;
        }
        _stage.MarkSaved();
        EditorSession.UnreadRecords = 0;
        _lossArmed = null;
        if (EditorSession.LastProof is (StageProof proof, string text) && text == StageText.Write(_stage.Blocks))
            StageProofs.Record(path, text, proof);
        Say($"Saved {_stage.Blocks.Length} blocks to {Path.GetFileName(path)}");
        return true;
    }

    private void OnChanged(string action)
    {
        _exitArmed = false;
        EventStream.Emit("editorChange", ("action", action), ("blocks", _stage.Blocks.Length));
        Redraw();
        EditorBlock? one = _stage.Selection.Count == 1 ? _stage.Blocks[_stage.Selection.First()] : null;
        Say(action switch
        {
            EditorAction.Place => "Placed",
            EditorAction.Move => "Moved",
            EditorAction.Turn when one is EditorBlock b => string.Create(CultureInfo.InvariantCulture, $"Turned to {b.Heading:0.#} degrees"),
            EditorAction.Turn => "Turned",
            EditorAction.Scale when one is EditorBlock b => $"Scaled to {StageTextWriter.Number(b.Scale.X)} x {StageTextWriter.Number(b.Scale.Y)} x {StageTextWriter.Number(b.Scale.Z)}",
            EditorAction.Scale => "Scaled",
            EditorAction.Delete => "Deleted",
            EditorAction.Undo => "Undone",
            _ => "Redone",
        });
        WarnOffPlatform();
    }

    /// <summary>
    /// Everything is drawn from the current stage and session, with nothing carried over from the
    /// last call, so this also wipes a drag preview.
    /// </summary>
    private void Redraw()
    {
        view?.Show(_stage);
        if (counts is not null)
        {
            counts.Content = string.Create(CultureInfo.InvariantCulture,
                $"Blocks {_stage.Blocks.Length}   Targets {_stage.Targets}   Forbidden {_stage.Forbidden}   Cost {_stage.Blocks.Length}/{StageTextReader.MaxRecords} bodies");
        }
        foreach ((char shape, LabelButton b) in shapeButtons)
        {
            // On the platform's own floor colour, as the block will stand there; the chosen one on the ink.
            b.Face.Color = shape == EditorSession.Shape ? EditorLook.Ink : EditorLook.FloorColor;
            if (b.Icon is not null)
                b.Icon.Color = EditorLook.RoleColor(EditorSession.Target);
        }
        if (targetButton is not null)
            targetButton.Face.Color = EditorSession.Target ? EditorLook.Chosen : EditorLook.Tool;
        if (forbiddenButton is not null)
            forbiddenButton.Face.Color = EditorSession.Target ? EditorLook.Tool : EditorLook.Chosen;
    }

    private void Say(string text)
    {
        if (message is not null)
            message.Content = text;
    }
}
