using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// The window's mouse and touch screen. The left mouse button is pointer 0; further touch points (index 1 and up
/// in raylib's list) are pointers with their index as id. Needs the window.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public void Sample(double time, List<PointerContact> contacts)
    {
        int touches = Raylib.GetTouchPointCount();
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
            contacts.Add(new PointerContact(0, Raylib.GetMousePosition()));
        else if (touches > 0)
            contacts.Add(new PointerContact(0, Raylib.GetTouchPosition(0)));
        for (int i = 1; i < touches; i++)
            contacts.Add(new PointerContact(i, Raylib.GetTouchPosition(i)));
    }
}
