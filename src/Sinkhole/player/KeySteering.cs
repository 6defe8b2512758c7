using System.Numerics;
using Sinkhole.Platform.Devices;

namespace Sinkhole.Player;

/// <summary>The hole's direction from the keyboard (arrows, WASD) and the gamepad's left stick: x to the right,
/// y away from the camera, length at most 1.</summary>
public static class KeySteering
{
    /// <summary>Platform units a second at full tilt: about a brisk finger drag across the platform in a second.</summary>
    public const float Speed = 2.2f;

    /// <summary>Stick travel that counts as resting, so a worn pad does not creep.</summary>
    public const float StickDeadZone = 0.2f;

    public static Vector2 Read()
    {
        float x = 0f, y = 0f;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) x -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) x += 1f;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) y += 1f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) y -= 1f;
        var steer = new Vector2(x, y);
        if (Input.GamepadConnected)
        {
            // The pad reports y growing downwards; pushing the stick up moves the hole away from the camera.
            Vector2 stick = Input.Gamepad.LeftStick;
            stick.Y = -stick.Y;
            if (stick.Length() > StickDeadZone)
                steer += stick;
        }
        float length = steer.Length();
        return length > 1f ? steer / length : steer;
    }
}
