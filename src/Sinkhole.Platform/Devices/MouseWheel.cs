using Raylib_cs;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.Devices;

/// <summary>The mouse wheel's turn in this frame, in notches (positive away from the player); 0 without a window.</summary>
public static class MouseWheel
{
    public static float Delta => WindowState.IsOpen ? Raylib.GetMouseWheelMove() : 0f;
}
