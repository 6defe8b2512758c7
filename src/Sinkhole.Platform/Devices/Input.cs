using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// The pointer state of the current frame, refreshed by the input system at the start of every frame. Positions
/// are screen pixels with the origin at the bottom left and y up. The mouse is finger 0: while its left button is
/// down it is also touch 0. Only mouse button 0 is tracked; other buttons read as never pressed. A fresh state
/// after <see cref="ProcessState.Reset"/>. While <see cref="PointerCapture"/> is active game code sees no touches
/// and no button; the interface reads the raw pointer (<see cref="RawButtonDown"/> and its siblings). Main thread only.
/// </summary>
public static class Input
{
    private const int MaxTouches = 10;
    private static readonly Touch[] Touches = new Touch[MaxTouches];
    // Fingers the game must not see until they lift: held when a capture began (first ended as canceled), or
    // put down during one.
    private static readonly List<int> Hidden = [];
    private static List<int> CancelPending = [];
    private static List<int> CancelNow = [];

    private const int KeySlots = 512;
    private static readonly bool[] KeysHeld = new bool[KeySlots];
    private static readonly bool[] KeysBefore = new bool[KeySlots];
    private static readonly bool[] KeysWentDown = new bool[KeySlots];
    private static GamepadState _pad;
    private static GamepadState _padBefore;

    static Input() => ProcessState.EngineReset += () =>
    {
        Clear();
        MultiTouchEnabled = true;
        Array.Clear(KeysHeld);
        Array.Clear(KeysBefore);
        Array.Clear(KeysWentDown);
        _pad = _padBefore = default;
        GamepadConnected = false;
        HasFocus = null;
    };

    /// <summary>True while the key is held, including the frame it went down.</summary>
    public static bool GetKey(Key key) => Slot(key) is int i && KeysHeld[i];

    /// <summary>True in the frame the key went down (also when it went down again after a release within the last frame).</summary>
    public static bool GetKeyDown(Key key) => Slot(key) is int i && KeysWentDown[i];

    /// <summary>True in the frame the key came up.</summary>
    public static bool GetKeyUp(Key key) => Slot(key) is int i && !KeysHeld[i] && KeysBefore[i];

    /// <summary>Whether a gamepad is connected this frame.</summary>
    public static bool GamepadConnected { get; private set; }

    /// <summary>The first gamepad's state this frame (nothing held when none is connected).</summary>
    public static GamepadState Gamepad => _pad;

    /// <summary>True in the frame the gamepad button went down.</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => _pad.IsHeld(button) && !_padBefore.IsHeld(button);

    /// <summary>Whether the window has the keyboard focus; null without a window (headless).</summary>
    public static bool? HasFocus { get; private set; }

    /// <summary>The frame's keys: those held, and those that went down since the last frame. A key that went down and
    /// is up again already (a tap shorter than a frame) is among the held ones for this one frame (the input system
    /// adds it), so it goes down now and up in the next frame, as a script's tap does.</summary>
    internal static void SetDevices(List<Key> held, List<Key> pressed, bool padConnected, GamepadState pad, bool? focus)
    {
        Array.Copy(KeysHeld, KeysBefore, KeySlots);
        Array.Clear(KeysHeld);
        Array.Clear(KeysWentDown);
        foreach (Key key in held)
        {
            if (Slot(key) is int i)
                KeysHeld[i] = true;
        }
        foreach (Key key in pressed)
        {
            if (Slot(key) is int i)
                KeysWentDown[i] = true;
        }
        for (int i = 0; i < KeySlots; i++)
            KeysWentDown[i] |= KeysHeld[i] && !KeysBefore[i];
        _padBefore = _pad;
        _pad = padConnected ? pad : default;
        GamepadConnected = padConnected;
        HasFocus = focus;
    }

    private static int? Slot(Key key) => (uint)key < KeySlots && key != Key.None ? (int)key : null;

    /// <summary>When false only the first finger (id 0) is listed; further fingers are ignored.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Fingers listed this frame, including those that ended this frame.</summary>
    public static int TouchCount { get; private set; }

    /// <summary>Mouse position (or last pointer position) in screen pixels, bottom-left origin; z is 0.</summary>
    public static Vector3 MousePosition { get; private set; }

    /// <summary>The <paramref name="index"/>th listed finger; an index outside 0..TouchCount-1 throws.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        return Touches[index];
    }

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && ButtonDown;

    /// <summary>True while the button is held, including the frame it went down.</summary>
    public static bool GetMouseButton(int button) => button == 0 && ButtonHeld;

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && ButtonUp;

    private static bool ButtonDown { get; set; }
    private static bool ButtonHeld { get; set; }
    private static bool ButtonUp { get; set; }

    /// <summary>Finger 0 went down this frame, whether or not the pointer is captured (the interface's view).</summary>
    internal static bool RawButtonDown { get; private set; }

    /// <summary>Finger 0 is held, whether or not the pointer is captured.</summary>
    internal static bool RawButtonHeld { get; private set; }

    /// <summary>Finger 0 came up this frame, whether or not the pointer is captured.</summary>
    internal static bool RawButtonUp { get; private set; }

    internal static void BeginUpdate()
    {
        TouchCount = 0;
        ButtonDown = ButtonHeld = ButtonUp = false;
        RawButtonDown = RawButtonHeld = RawButtonUp = false;
        // Cancels asked for during the last frame apply to this poll only.
        (CancelNow, CancelPending) = (CancelPending, CancelNow);
        CancelPending.Clear();
    }

    internal static void AddTouch(in Touch touch)
    {
        if (touch.FingerId != 0 && !MultiTouchEnabled)
            return;
        bool ends = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (touch.FingerId == 0)
        {
            RawButtonDown = touch.Phase == TouchPhase.Began;
            RawButtonHeld = !ends;
            RawButtonUp = ends;
        }

        Touch seen = touch;
        if (CancelNow.Remove(touch.FingerId))
        {
            seen = touch with { Phase = TouchPhase.Canceled, DeltaPosition = System.Numerics.Vector2.Zero };
            if (!ends)
                Hidden.Add(touch.FingerId);
        }
        else if (Hidden.Contains(touch.FingerId) || PointerCapture.IsActive)
        {
            if (ends)
                Hidden.Remove(touch.FingerId);
            else if (!Hidden.Contains(touch.FingerId))
                Hidden.Add(touch.FingerId);
            return;
        }

        if (TouchCount < MaxTouches)
            Touches[TouchCount++] = seen;
        if (seen.FingerId != 0)
            return;
        ButtonDown = seen.Phase == TouchPhase.Began;
        ButtonHeld = seen.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        ButtonUp = seen.Phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    /// <summary>A capture began: the game loses the pointer for the rest of this frame, and the fingers it saw
    /// held end as canceled at the next poll.</summary>
    internal static void HideFromGame()
    {
        for (int i = 0; i < TouchCount; i++)
        {
            Touch t = Touches[i];
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && !CancelPending.Contains(t.FingerId))
                CancelPending.Add(t.FingerId);
        }
        TouchCount = 0;
        ButtonDown = ButtonHeld = ButtonUp = false;
    }

    internal static void SetMousePosition(Vector2 screen) => MousePosition = new Vector3(screen, 0f);

    private static void Clear()
    {
        BeginUpdate();
        Hidden.Clear();
        CancelPending.Clear();
        CancelNow.Clear();
        MousePosition = Vector3.Zero;
    }
}
