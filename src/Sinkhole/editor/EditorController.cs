using System.Globalization;
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;

namespace Sinkhole.Editor;

/// <summary>
/// The editor's hand: clicks place and select, drags move (Shift: free of the grid) or scale with the handle,
/// Shift+drag on the floor selects a box; keys and the named buttons turn, scale, delete, undo, redo, save, duplicate,
/// test play and prove. Every change is reported as <c>editorChange</c> and redrawn.
/// </summary>
public sealed class EditorController : Behaviour
{
    /// <summary>A press that travels less than this many pixels is a click.</summary>
    public const float ClickSlop = 6f;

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
        Say(EditorSession.FilePath is not string path ? "Click the floor to place a block"
            : File.Exists(path) ? $"Editing {Path.GetFileName(path)}" : $"A new stage, saved to {Path.GetFileName(path)}");
    }

    protected override void OnDestroy() => _stage.Changed -= OnChanged;

    protected override void OnUpdate()
    {
        if (namePrompt is { ActiveSelf: true })
        {
            TypeName();
            return;
        }
        Keys();
        Pointer();
    }

    // ---- buttons ----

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
        _typed = _shown = "";
        if (nameField is not null)
            nameField.Content = "|";
        namePrompt?.SetActive(true);
    }

    public void NameSaveBtn()
    {
        string? path = StageFiles.PathForName(_typed, out string why);
        if (path is null)
        {
            if (nameField is not null)
                nameField.Content = $"{_typed}|  ({why})";
            return;
        }
        namePrompt?.SetActive(false);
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
        OneStageRun.Start(StageText.Write(_stage.Blocks), StageName, OneStageMode.TestPlay);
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
        OneStageRun.Start(text, StageName, OneStageMode.Replay);
        SceneManager.LoadScene(SceneNames.Game);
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
        if (savedTo is not null)
            StageProofs.Record(savedTo, text, proof);
    }

    // ---- the stage ----

    private static string StageName => EditorSession.FilePath is string p ? Path.GetFileNameWithoutExtension(p) : "new stage";

    private bool Save(string path)
    {
        if (!StageFiles.TrySave(path, _stage.Blocks, out string problem))
        {
            Say("Not saved: " + problem);
            return false;
        }
        _stage.MarkSaved();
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
            EditorAction.Scale when one is EditorBlock b => $"Scaled to {StageText.Number(b.Scale.X)} x {StageText.Number(b.Scale.Y)} x {StageText.Number(b.Scale.Z)}",
            EditorAction.Scale => "Scaled",
            EditorAction.Delete => "Deleted",
            EditorAction.Undo => "Undone",
            _ => "Redone",
        });
    }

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

    // ---- keys ----

    private void Keys()
    {
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        IReadOnlyCollection<int> selected = _stage.Selection;
        if (ctrl)
        {
            if (Input.GetKeyDown(Key.Z))
            {
                if (shift)
                    RedoBtn();
                else
                    UndoBtn();
            }
            if (Input.GetKeyDown(Key.Y))
                RedoBtn();
            if (Input.GetKeyDown(Key.S))
                SaveBtn();
            if (Input.GetKeyDown(Key.D) && !_stage.Duplicate([.. selected]))
                Say(_stage.Refusal ?? "Select a block first");
            return;
        }
        float turn = -MouseWheel.Delta * EditorStage.TurnStep;
        if (Input.GetKeyDown(Key.Q))
            turn -= EditorStage.TurnStep;
        if (Input.GetKeyDown(Key.E))
            turn += EditorStage.TurnStep;
        if (turn != 0f)
            _stage.Turn([.. selected], turn);
        if (Input.GetKeyDown(Key.Equal) || Input.GetKeyDown(Key.KpAdd))
            _stage.Scale([.. selected], EditorStage.ScaleStep);
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KpSubtract))
            _stage.Scale([.. selected], 1f / EditorStage.ScaleStep);
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace))
            DeleteBtn();
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        // Full screen as in the game; Alt+Enter is that, not a test play.
        if (Input.GetKeyDown(Key.F11) || (alt && Input.GetKeyDown(Key.Enter)))
            AppWindow.ToggleFullscreen();
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter))
            TestPlayBtn();
        if (Input.GetKeyDown(Key.Escape) && selected.Count > 0)
        {
            _stage.Select([]);
            Redraw();
        }
    }

    private void TypeName()
    {
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (Key k = Key.A; k <= Key.Z; k++)
        {
            if (Input.GetKeyDown(k))
                _typed += (char)(shift ? 'A' + (k - Key.A) : 'a' + (k - Key.A));
        }
        for (Key k = Key.Zero; k <= Key.Nine; k++)
        {
            if (Input.GetKeyDown(k))
                _typed += (char)('0' + (k - Key.Zero));
        }
        if (Input.GetKeyDown(Key.Space))
            _typed += ' ';
        if (Input.GetKeyDown(Key.Minus))
            _typed += shift ? '_' : '-';
        if (Input.GetKeyDown(Key.Backspace) && _typed.Length > 0)
            _typed = _typed[..^1];
        if (_typed.Length > StageFiles.MaxNameLength)
            _typed = _typed[..StageFiles.MaxNameLength];
        if (_typed != _shown)
        {
            _shown = _typed;
            if (nameField is not null)
                nameField.Content = _typed + "|";
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter))
            NameSaveBtn();
        else if (Input.GetKeyDown(Key.Escape))
            NameCancelBtn();
    }

    // ---- the pointer ----

    private void Pointer()
    {
        Vector2 pixel = new(Input.MousePosition.X, Input.MousePosition.Y);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetMouseButtonDown(0))
        {
            if (EventSystem.IsPointerOverGameObject() || Floor(pixel) is not Vector2 floor)
                return;
            _pressed = true;
            _dragging = false;
            _pressPixel = pixel;
            _pressFloor = floor;
            _pressHandle = OnHandle(pixel);
            _pressBlock = _pressHandle ? -1 : Pick(pixel, out _);
            _boxing = shift && _pressBlock < 0 && !_pressHandle;
            return;
        }
        if (!_pressed)
        {
            view?.ShowGhost(Ghost(pixel, shift));
            return;
        }
        view?.ShowGhost(null);
        Vector2 now = Floor(pixel) ?? _pressFloor;
        if (!_dragging && Vector2.Distance(pixel, _pressPixel) >= ClickSlop)
        {
            _dragging = true;
            if (_pressBlock >= 0 && !_stage.Selection.Contains(_pressBlock))
                _stage.Select([_pressBlock]);
        }
        if (Input.GetMouseButton(0))
        {
            if (_dragging)
                Preview(now, shift);
            return;
        }
        _pressed = false;
        view?.ShowBox(null, null);
        if (_dragging)
            EndDrag(now, shift);
        else
            Click(pixel, shift);
    }

    /// <summary>The block a click at <paramref name="pixel"/> would place now, if it would place one.</summary>
    private EditorBlock? Ghost(Vector2 pixel, bool shift)
    {
        if (!MouseInWindow || EventSystem.IsPointerOverGameObject() || Floor(pixel) is not Vector2 floor || _stage.Blocks.Length >= StageTextReader.MaxRecords)
            return null;
        var block = new EditorBlock(EditorSession.Shape, EditorSession.Target, EditorStage.DefaultScale(EditorSession.Shape), default, 0f);
        int under = Pick(pixel, out _);
        Vector2 at;
        if (under >= 0)
        {
            // Over a selected block a click stacks on it; over another it only selects.
            if (!_stage.Selection.Contains(under))
                return null;
            at = new Vector2(_stage.Blocks[under].Position.X, _stage.Blocks[under].Position.Z);
        }
        else
        {
            at = EditorStage.OnFloor(floor.X, floor.Y, shift);
        }
        float y = EditorStage.SupportAt(at.X, at.Y, _stage.Blocks) + block.Scale.Y / 2f;
        return block with { Position = new Vector3(at.X, y, at.Y) };
    }

    /// <summary>The pointer is within the view (a window's mouse outside it shows no ghost).</summary>
    private static bool MouseInWindow
    {
        get
        {
            Vector3 m = Input.MousePosition;
            return m.X > 0f && m.Y > 0f && m.X < Screen.Width && m.Y < Screen.Height;
        }
    }

    private void Click(Vector2 pixel, bool shift)
    {
        if (_pressBlock >= 0)
        {
            if (!_stage.Selection.Contains(_pressBlock))
            {
                _stage.Select([_pressBlock]);
                Redraw();
                Say("Selected: Q/E or the wheel turns, +/- scales, Delete removes; click again to stack on it");
                return;
            }
            EditorBlock below = _stage.Blocks[_pressBlock];
            if (!_stage.Place(EditorSession.Shape, EditorSession.Target, below.Position.X, below.Position.Z, free: true))
                Say(_stage.Refusal ?? "");
            return;
        }
        if (!_stage.Place(EditorSession.Shape, EditorSession.Target, _pressFloor.X, _pressFloor.Y, shift))
            Say(_stage.Refusal ?? "");
    }

    private void Preview(Vector2 now, bool shift)
    {
        if (_boxing)
        {
            view?.ShowBox(_pressFloor, now);
            return;
        }
        var preview = new EditorStage(_stage.Blocks);
        preview.Select(_stage.Selection);
        if (_pressHandle)
            preview.Scale([.. _stage.Selection], HandleFactor(now));
        else if (_pressBlock >= 0)
            preview.Move([.. _stage.Selection], now.X - _pressFloor.X, now.Y - _pressFloor.Y, shift);
        view?.Show(preview);
    }

    private void EndDrag(Vector2 now, bool shift)
    {
        if (_boxing)
        {
            List<int> inside = _stage.BlocksIn(_pressFloor, now);
            _stage.Select(inside);
            Redraw();
            Say(inside.Count == 0 ? "No block in the box" : $"{inside.Count} blocks selected: drag one to move them all, Delete removes them");
            return;
        }
        bool changed = false;
        if (_pressHandle)
            changed = _stage.Scale([.. _stage.Selection], HandleFactor(now));
        else if (_pressBlock >= 0)
            changed = _stage.Move([.. _stage.Selection], now.X - _pressFloor.X, now.Y - _pressFloor.Y, shift);
        if (!changed)
            Redraw();
    }

    /// <summary>The scale a handle drag asks for: how much farther from the block's centre the pointer is than the handle was.</summary>
    private float HandleFactor(Vector2 now)
    {
        if (_stage.Selection.Count != 1)
            return 1f;
        Vector3 c = _stage.Blocks[_stage.Selection.First()].Position;
        var centre = new Vector2(c.X, c.Z);
        float from = Vector2.Distance(_pressFloor, centre);
        float to = Vector2.Distance(now, centre);
        return from < 1e-3f ? 1f : Math.Clamp(to / from, 0.1f, 10f);
    }

    private bool OnHandle(Vector2 pixel)
    {
        if (_stage.Selection.Count != 1 || _camera is null)
            return false;
        Vector3 p = _camera.WorldToScreenPoint(EditorView.HandlePoint(_stage.Blocks[_stage.Selection.First()]));
        return p.Z > 0f && Vector2.Distance(new Vector2(p.X, p.Y), pixel) <= 16f;
    }

    /// <summary>The floor point under the pointer (height 0), or none when the ray misses the floor plane.</summary>
    private Vector2? Floor(Vector2 pixel) => PlaneHit(pixel, 0f);

    private Vector2? PlaneHit(Vector2 pixel, float height)
    {
        if (_camera is null)
            return null;
        Ray ray = _camera.ScreenPointToRay(new Vector3(pixel, 0f));
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
            return null;
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0f)
            return null;
        Vector3 p = ray.GetPoint(t);
        return new Vector2(p.X, p.Z);
    }

    /// <summary>The block nearest the camera under the pointer (its top or its middle), or -1.</summary>
    private int Pick(Vector2 pixel, out Vector2 at)
    {
        at = default;
        int best = -1;
        float bestDistance = float.MaxValue;
        if (_camera is null)
            return -1;
        Vector3 eye = _camera.Transform.Position;
        for (int i = 0; i < _stage.Blocks.Length; i++)
        {
            EditorBlock b = _stage.Blocks[i];
            foreach (float h in (ReadOnlySpan<float>)[b.Top, b.Position.Y])
            {
                if (PlaneHit(pixel, h) is not Vector2 p || !b.Covers(p.X, p.Y))
                    continue;
                float d = Vector3.Distance(eye, new Vector3(p.X, h, p.Y));
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                    at = p;
                }
            }
        }
        return best;
    }
}
