namespace Sinkhole.Platform.Devices;

/// <summary>Gamepad buttons by place, numbered as the window library numbers them (south is A on most pads).</summary>
public enum GamepadButton
{
    None = 0,
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,
    North = 5,
    East = 6,
    South = 7,
    West = 8,
    Select = 13,
    Start = 15,
}
