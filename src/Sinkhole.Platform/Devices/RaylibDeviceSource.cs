using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.Devices;

/// <summary>The window's keyboard and first gamepad. Needs the window.</summary>
public sealed class RaylibDeviceSource : IDeviceSource
{
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();

    public bool? HasFocus => Raylib.IsWindowFocused();

    public void SampleKeys(List<Key> held, List<Key> pressed)
    {
        foreach (Key key in KeyNames.All)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key))
                held.Add(key);
        }
        // The key states are only those at the last poll; the queue keeps every press since (it is emptied at the
        // next poll, and nothing else reads it).
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            pressed.Add((Key)code);
    }

    public bool SampleGamepad(out GamepadState state)
    {
        state = default;
        if (!Raylib.IsGamepadAvailable(0))
            return false;
        uint bits = 0;
        foreach (GamepadButton b in Buttons)
        {
            // A button's number is also its bit: 3 sets 1u << 3 = 8. Numbers must stay below 32,
            // since the shift wraps and 33 would set bit 1.
            if (Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)b))
                bits |= 1u << (int)b;
        }
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        state = new GamepadState(bits, stick);
        return true;
    }
}
