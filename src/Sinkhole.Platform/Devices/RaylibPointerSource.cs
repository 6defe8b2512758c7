using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// The window's mouse and touch screen. The left mouse button is pointer 0; further touch points (index 1 and up
/// in raylib's list) are pointers with their index as id. With a <see cref="IButtonEventSource"/> the left
/// button's events are read beside the window library's state at each poll, so a press and release between two
/// frames still give a frame with the pointer down (<see cref="MainButton"/>); on a desktop the touch list only
/// mirrors the mouse, so it is left out then. Needs the window.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    private readonly MainButton _button = new();
    private IButtonEventSource? _buttons;
    private bool _buttonsChosen;
    private Vector2? _sampled;
    // The window library's position when the pointer was last asked for directly: until the library reports a
    // move away from it, the asked position stands (the library may not have polled the move to the click yet).
    private Vector2? _polledAtAsk;

    /// <summary>The mouse, its button read from the X server's raw button events when the display offers them
    /// (looked for at the first sample, when the window is open), else from the window library's polls.</summary>
    public RaylibPointerSource()
    {
    }

    /// <summary>The mouse with its button read from <paramref name="buttons"/>.</summary>
    public RaylibPointerSource(IButtonEventSource buttons)
    {
        _buttons = buttons;
        _buttonsChosen = true;
    }

    public Vector2 PointerPosition => _sampled ?? Raylib.GetMousePosition();

    public void Sample(double time, List<PointerContact> contacts)
    {
        if (!_buttonsChosen)
        {
            _buttonsChosen = true;
            _buttons = XInputButtons.Open();
        }
        if (_buttons is not null)
        {
            SampleButtonEvents(_buttons, contacts);
            return;
        }
        int touches = Raylib.GetTouchPointCount();
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
            contacts.Add(new PointerContact(0, Raylib.GetMousePosition()));
        else if (touches > 0)
            contacts.Add(new PointerContact(0, Raylib.GetTouchPosition(0)));
        for (int i = 1; i < touches; i++)
            contacts.Add(new PointerContact(i, Raylib.GetTouchPosition(i)));
    }

    private void SampleButtonEvents(IButtonEventSource source, List<PointerContact> contacts)
    {
        ButtonActivity activity = source.Take();
        bool polledDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 polled = Raylib.GetMousePosition();
        Vector2 position = polled;
        bool onWindow = Raylib.IsCursorOnScreen();
        if (_polledAtAsk == polled && _sampled is Vector2 asked)
        {
            position = asked;
            onWindow = OnWindow(asked);
        }
        else
        {
            _polledAtAsk = null;
        }
        // A whole click the window library never saw: ask where the pointer is now, as its last poll may have
        // come before the move that led to the click.
        if (activity.Presses > 0 && !activity.Down && !polledDown && source.TryPointer(out Vector2 desktop))
        {
            position = desktop - Raylib.GetWindowPosition();
            onWindow = OnWindow(position);
            _polledAtAsk = polled;
        }
        _sampled = position;
        if (_button.Next(activity, polledDown, onWindow))
            contacts.Add(new PointerContact(0, position));
    }

    private static bool OnWindow(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
}
