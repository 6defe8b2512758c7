using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// The pointer state of the current frame, refreshed by the input system at the start of every frame. Positions
/// are screen pixels with the origin at the bottom left and y up. The mouse is finger 0: while its left button is
/// down it is also touch 0. Only mouse button 0 is tracked; other buttons read as never pressed. A fresh state
/// after <see cref="ProcessState.Reset"/>. Main thread only.
/// </summary>
public static class Input
{
    private const int MaxTouches = 10;
    private static readonly Touch[] Touches = new Touch[MaxTouches];

    static Input() => ProcessState.EngineReset += () =>
    {
        Clear();
        MultiTouchEnabled = true;
    };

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

    internal static void BeginUpdate()
    {
        TouchCount = 0;
        ButtonDown = ButtonHeld = ButtonUp = false;
    }

    internal static void AddTouch(in Touch touch)
    {
        if (touch.FingerId != 0 && !MultiTouchEnabled)
            return;
        if (TouchCount < MaxTouches)
            Touches[TouchCount++] = touch;
        if (touch.FingerId != 0)
            return;
        ButtonDown = touch.Phase == TouchPhase.Began;
        ButtonHeld = touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        ButtonUp = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    internal static void SetMousePosition(Vector2 screen) => MousePosition = new Vector3(screen, 0f);

    private static void Clear()
    {
        BeginUpdate();
        MousePosition = Vector3.Zero;
    }
}
