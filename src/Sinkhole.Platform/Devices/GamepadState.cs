using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>One gamepad's state in a frame: buttons held (a bit per <see cref="GamepadButton"/>) and the left stick,
/// each axis in -1..1 with y down as the pad reports it.</summary>
public readonly record struct GamepadState(uint Buttons, Vector2 LeftStick)
{
    public bool IsHeld(GamepadButton button) => button != GamepadButton.None && (Buttons & (1u << (int)button)) != 0;

    public GamepadState With(GamepadButton button, bool held) =>
        this with { Buttons = held ? Buttons | (1u << (int)button) : Buttons & ~(1u << (int)button) };
}
