/*
 * Turns the mouse into edits of the stage, one press at a time. Pointer records on the press what
 * lies under it (scale handle, block or bare floor), and that choice holds until the release,
 * whatever the pointer passes over later. While the button is held, Preview only shows the
 * outcome; the release goes to EndDrag or Click, which change the stage or its selection. Between
 * presses the ghost shows where a click would place a block. Floor points are Vector2 values whose
 * Y is the world's z.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.StageFormat;

namespace Sinkhole.Editor;

/// <summary>The editor's pointer: clicks, drags of blocks and of the scale handle, box selection, the ghost, and picking.</summary>
public sealed partial class EditorController
{
    private void Pointer()
    {
        Vector2 pixel = new(Input.MousePosition.X, Input.MousePosition.Y);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetMouseButtonDown(0))
        {
            // A press on the interface or off the floor leaves _pressed false, so holding and
            // releasing it does nothing here.
            if (EventSystem.IsPointerOverGameObject() || Floor(pixel) is not Vector2 floor)
                return;
            _pressed = true;
            _dragging = false;
            _pressPixel = pixel;
            _pressFloor = floor;
            // The handle is tested before the blocks, so it wins where it overlaps one. A box
            // starts only with shift held on bare floor.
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
        // When the ray misses the floor the press point stands in, which makes the drag's offset
        // zero.
        Vector2 now = Floor(pixel) ?? _pressFloor;
        // Movement below ClickSlop pixels still counts as a click. Once passed, the press stays a
        // drag even if the pointer comes back.
        if (!_dragging && Vector2.Distance(pixel, _pressPixel) >= ClickSlop)
        {
            _dragging = true;
            // Moves act on the selection, so dragging an unselected block first selects it alone;
            // dragging a selected one takes the whole selection along.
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
        // A stage already at the reader's record limit gets no ghost.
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
        // Position is the block's centre, so half its height is added to the support: on a support
        // at 1, a block 2 high is centred at 2.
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

    /// <summary>
    /// The first click on a block selects it and places nothing; a click on a block already
    /// selected stacks a new one at its centre. It uses the block and floor point of the press, not
    /// of the release.
    /// </summary>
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
        // Each frame starts again from the stage's blocks and applies the whole offset since the
        // press, so successive frames do not add up.
        var preview = new EditorStage(_stage.Blocks);
        preview.Select(_stage.Selection);
        if (_pressHandle)
            preview.Scale([.. _stage.Selection], HandleFactor(now));
        else if (_pressBlock >= 0)
            preview.Move([.. _stage.Selection], now.X - _pressFloor.X, now.Y - _pressFloor.Y, shift);
        view?.Show(preview);
    }

    /// <summary>
    /// Commits what Preview showed, with the same factor or offset. A drag from bare floor without
    /// shift matches no case and changes nothing.
    /// </summary>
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
        // With no change made, the last preview may still be in view; this puts the real stage
        // back.
        if (!changed)
            Redraw();
    }

    /// <summary>The scale a handle drag asks for: how much farther from the block's centre the pointer is than the handle was.</summary>
    private float HandleFactor(Vector2 now)
    {
        // A factor of 1 leaves the size alone; the handle serves a single selected block.
        if (_stage.Selection.Count != 1)
            return 1f;
        Vector3 c = _stage.Blocks[_stage.Selection.First()].Position;
        var centre = new Vector2(c.X, c.Z);
        float from = Vector2.Distance(_pressFloor, centre);
        float to = Vector2.Distance(now, centre);
        // Pressed 2 from the centre and dragged to 3, the factor is 1.5. A press almost on the
        // centre gives 1 instead of dividing by nearly zero.
        return from < 1e-3f ? 1f : Math.Clamp(to / from, 0.1f, 10f);
    }

    private bool OnHandle(Vector2 pixel)
    {
        if (_stage.Selection.Count != 1 || _camera is null)
            return false;
        Vector3 p = _camera.WorldToScreenPoint(EditorView.HandlePoint(_stage.Blocks[_stage.Selection.First()]));
        // The reach is 16 screen pixels, so the handle is as easy to grab from far as from near.
        return p.Z > 0f && Vector2.Distance(new Vector2(p.X, p.Y), pixel) <= 16f;
    }

    /// <summary>The floor point under the pointer (height 0), or none when the ray misses the floor plane.</summary>
    private Vector2? Floor(Vector2 pixel) => PlaneHit(pixel, 0f);

    private Vector2? PlaneHit(Vector2 pixel, float height)
    {
        if (_camera is null)
            return null;
        Ray ray = _camera.ScreenPointToRay(new Vector3(pixel, 0f));
        // A ray nearly parallel to the plane has no usable crossing, and the division below would
        // blow up.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
            return null;
        // From a height of 10 with a downward direction of -0.5, the floor is met at t = 20 and a
        // plane at height 2 at t = 16. A t of zero or less lies behind the ray's start.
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
            // Two level slices stand in for the solid block: the ray is met with the planes of its
            // top and its middle, and a hit inside the footprint counts. The middle catches clicks
            // on a side that pass the top by.
            foreach (float h in (ReadOnlySpan<float>)[b.Top, b.Position.Y])
            {
                if (PlaneHit(pixel, h) is not Vector2 p || !b.Covers(p.X, p.Y))
                    continue;
                float d = Vector3.Distance(eye, new Vector3(p.X, h, p.Y));
                // Distance from the eye decides between overlapping blocks; on an exact tie the
                // earlier one stays.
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
