using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Buttons from the keyboard and the gamepad: Tab (Shift+Tab back) and the d-pad move the focus through the
/// usable buttons in reading order, Enter or the pad's south button presses the focused one. While a modal
/// canvas is live only its buttons (of the highest one) take the focus. The focused button is ringed, so the
/// player sees where Enter goes. Runs in the interface's pointer step; main thread only.
/// </summary>
public static class ButtonFocus
{
    private static readonly List<Button> Candidates = [];
    private static readonly List<Button> Scratch = [];
    private static readonly FocusRing Ring = new();
    private static Button? _focused;

    static ButtonFocus() => ProcessState.EngineReset += () =>
    {
        _focused = null;
        Renderer.RemoveOverlay(Ring);
    };

    /// <summary>The focused button, or null.</summary>
    public static Button? Focused => _focused is not null && IsCandidate(_focused) ? _focused : null;

    internal static void Step()
    {
        if (_focused is not null && !IsCandidate(_focused))
            _focused = null;

        bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        int move = 0;
        if (Input.GetKeyDown(Key.Tab))
            move = back ? -1 : 1;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Input.GetGamepadButtonDown(GamepadButton.DpadRight))
            move = 1;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft))
            move = -1;
        if (move != 0)
            Move(move);

        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        bool press = (!alt && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter))) || Input.GetGamepadButtonDown(GamepadButton.South);
        if (press && _focused is not null)
            _focused.Click();

        if (_focused is not null)
            Renderer.AddOverlay(Ring);
        else
            Renderer.RemoveOverlay(Ring);
    }

    /// <summary>Focuses a button (or none) as if the player had moved to it.</summary>
    public static void Focus(Button? button) => _focused = button is not null && IsCandidate(button) ? button : null;

    private static void Move(int step)
    {
        Collect();
        if (Candidates.Count == 0)
        {
            _focused = null;
            return;
        }
        int at = _focused is null ? -1 : Candidates.IndexOf(_focused);
        at = at < 0 ? (step > 0 ? 0 : Candidates.Count - 1) : (at + step + Candidates.Count) % Candidates.Count;
        _focused = Candidates[at];
    }

    /// <summary>Usable buttons of the canvases that take the pointer now, top to bottom, then left to right.</summary>
    private static void Collect()
    {
        Candidates.Clear();
        List<Canvas> canvases = CanvasRegistry.InDrawOrder();
        int modalOrder = int.MinValue;
        foreach (Canvas c in canvases)
        {
            if (c.Modal)
                modalOrder = Math.Max(modalOrder, c.SortOrder);
        }
        foreach (Canvas c in canvases)
        {
            if (modalOrder != int.MinValue && (!c.Modal || c.SortOrder != modalOrder))
                continue;
            Scratch.Clear();
            c.SceneObject.GetComponentsInChildren(Scratch);
            foreach (Button b in Scratch)
            {
                if (b.IsInteractable() && b.RectTransform is not null)
                    Candidates.Add(b);
            }
        }
        Candidates.Sort(static (a, b) =>
        {
            Vector2 pa = a.RectTransform!.GetScreenRect().Center, pb = b.RectTransform!.GetScreenRect().Center;
            // Rows first (screen y grows upwards), with a few pixels of slack for a row's uneven heights.
            if (MathF.Abs(pa.Y - pb.Y) > 8f)
                return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private static bool IsCandidate(Button b)
    {
        if (!b.IsAlive || !b.IsInteractable())
            return false;
        Canvas? canvas = b.RectTransform?.Canvas;
        if (canvas is null || !canvas.IsLive)
            return false;
        if (canvas.Modal)
            return true;
        foreach (Canvas c in CanvasRegistry.InDrawOrder())
        {
            if (c.Modal)
                return false;
        }
        return true;
    }

    /// <summary>The ring around the focused button, drawn over every canvas.</summary>
    private sealed class FocusRing : IOverlayPass
    {
        public int Order => int.MaxValue - 100;

        public void DrawOverlay()
        {
            Button? b = Focused;
            if (b?.RectTransform is not { } rect)
                return;
            Raylib_cs.Rectangle r = new DrawContext(Screen.Height).ToWindow(rect.GetScreenRect());
            const float gap = 6f;
            var ring = new Raylib_cs.Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
            float roundness = Math.Min(1f, 40f / Math.Max(1f, Math.Min(ring.Width, ring.Height)));
            // A dark edge under a bright one reads on light cards and dark backdrops alike.
            Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, 7f, new Raylib_cs.Color(20, 24, 44, 220));
            Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, 4f, new Raylib_cs.Color(255, 200, 61, 255));
        }
    }
}
