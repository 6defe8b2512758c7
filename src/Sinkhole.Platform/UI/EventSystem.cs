using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The interface's view of the pointer. <see cref="IsPointerOverGameObject()"/> tells game code whether a press
/// belongs to the interface, so it can ignore it. The pointer step (run once a frame from the per-frame hook of
/// any active canvas) turns presses and releases of mouse button 0, which is also the first finger, into button
/// clicks. A graphic is under the pointer when it is an enabled raycast target of an active object on an active,
/// enabled canvas, inside its rectangle, and every canvas group above it blocks raycasts (whatever their alpha).
/// While a modal canvas is live (<see cref="Canvas.Modal"/>) only modal canvases are hit: the pointer goes to the
/// window-covering overlay and to nothing below it. The interface reads the raw pointer, which
/// <see cref="PointerCapture"/> hides from game code. Main thread only.
/// </summary>
public static class EventSystem
{
    private static Button? _pressed;
    private static int _processedFrame = -1;

    static EventSystem() => ProcessState.EngineReset += Reset;

    /// <summary>The button held down now, if the press started on one.</summary>
    public static Button? PressedButton => _pressed is not null && _pressed.IsAlive ? _pressed : null;

    /// <summary>Whether the mouse pointer (or the first finger) is over an interface element.</summary>
    public static bool IsPointerOverGameObject() => Raycast(MousePixel()) is not null;

    /// <summary>
    /// Whether the pointer with this id is over an interface element: the touch with that finger id when one is
    /// listed this frame, otherwise the mouse pointer (which is where the first finger is on a touch screen).
    /// </summary>
    public static bool IsPointerOverGameObject(int pointerId) => Raycast(PointerPixel(pointerId)) is not null;

    /// <summary>Whether a modal canvas (a menu or dialog over everything below it) is live now.</summary>
    public static bool IsModalOpen => CanvasRegistry.AnyModal();

    /// <summary>The button under the mouse pointer (or the first finger), or null.</summary>
    public static Button? ButtonUnderPointer() => ButtonAt(MousePixel());

    /// <summary>The topmost graphic under a point in window pixels (bottom-left origin, y up), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => CanvasRegistry.RaycastTop(screenPoint);

    /// <summary>The button that would take a press at this point: the first one at or above the topmost graphic.</summary>
    public static Button? ButtonAt(Vector2 screenPoint)
    {
        Graphic? hit = Raycast(screenPoint);
        if (hit is null)
            return null;
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } b)
                return b;
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    /// <summary>
    /// The pointer step: a press over a usable button arms it, holding shows it pressed while the pointer stays
    /// over it, and a release over the same, still usable button clicks it. Runs at most once a frame.
    /// </summary>
    internal static void ProcessFrame()
    {
        if (_processedFrame == Time.FrameCount)
            return;
        _processedFrame = Time.FrameCount;
        ButtonFocus.Step();

        Vector2 pointer = MousePixel();
        if (Input.RawButtonDown)
        {
            Release();
            Button? b = ButtonAt(pointer);
            if (b is not null && b.IsInteractable())
            {
                _pressed = b;
                b.IsPressed = true;
            }
        }

        if (_pressed is null)
            return;
        if (!_pressed.IsAlive || !_pressed.IsInteractable())
        {
            Release();
            return;
        }
        Button? under = ButtonAt(pointer);
        if (Input.RawButtonUp)
        {
            Button pressed = _pressed;
            Release();
            if (under == pressed)
                pressed.RunClick();
            return;
        }
        if (!Input.RawButtonHeld)
        {
            // The release was never seen (the input source changed); drop the press quietly.
            Release();
            return;
        }
        _pressed.IsPressed = under == _pressed;
    }

    private static void Release()
    {
        if (_pressed is not null)
            _pressed.IsPressed = false;
        _pressed = null;
    }

    private static Vector2 MousePixel()
    {
        Vector3 p = Input.MousePosition;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 PointerPixel(int pointerId)
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.FingerId == pointerId)
                return touch.Position;
        }
        return MousePixel();
    }

    private static void Reset()
    {
        _pressed = null;
        _processedFrame = -1;
    }
}
