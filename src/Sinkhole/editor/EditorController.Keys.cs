/*
 * Turns key presses into stage edits, button actions or the letters of a stage name. OnUpdate runs
 * Keys in normal editing and TypeName while the name prompt is up, so typing a name cannot turn or
 * delete blocks. Both work on what went down in this frame and share the button methods with the
 * mouse.
 */
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;

namespace Sinkhole.Editor;

/// <summary>The editor's keys: editing shortcuts, full screen, and the typing of a new stage's name.</summary>
public sealed partial class EditorController
{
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
            // With Ctrl held the plain keys and the wheel are not read, so Ctrl+E does not also
            // turn the selection.
            return;
        }
        // Wheel and keys add up to one Turn call per frame; a wheel delta of 1 together with E
        // cancels to 0 and changes nothing.
        float turn = -MouseWheel.Delta * EditorStage.TurnStep;
        if (Input.GetKeyDown(Key.Q))
            turn -= EditorStage.TurnStep;
        if (Input.GetKeyDown(Key.E))
            turn += EditorStage.TurnStep;
        if (turn != 0f)
            _stage.Turn([.. selected], turn);
        if (Input.GetKeyDown(Key.Equal) || Input.GetKeyDown(Key.KpAdd))
            _stage.Scale([.. selected], EditorStage.ScaleStep);
        // The reciprocal of the step above, so one press of each multiplies to a factor of 1.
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
        // Relies on the key values running in order: Shift+C gives 'A' + 2, which is 'C'.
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
        // The field is rewritten only when the name differs, so a reason NameSaveBtn has put there
        // stays readable until the next edit.
        if (_typed != _shown)
        {
            _shown = _typed;
            if (nameField is not null)
                nameField.Content = _typed + "|";
        }
        // Comes after the typing, so a letter pressed in the same frame as Enter is part of the
        // saved name.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter))
            NameSaveBtn();
        else if (Input.GetKeyDown(Key.Escape))
            NameCancelBtn();
    }
}
