using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Polls an <see cref="IPointerSource"/> once per frame (at the start of the frame) and publishes the result in
/// <see cref="Input"/>: a pointer that appears has <see cref="TouchPhase.Began"/>, one that stays is
/// <see cref="TouchPhase.Moved"/> or <see cref="TouchPhase.Stationary"/>, one that goes is listed once more as
/// <see cref="TouchPhase.Ended"/> at its last position. Replacing the source ends held pointers as
/// <see cref="TouchPhase.Canceled"/>. Window positions are turned to screen positions (bottom-left origin) with
/// the view's place in the window (<see cref="Screen.WindowToView"/>). Main thread only.
/// </summary>
public sealed class InputSystem(IPointerSource source, IDeviceSource? devices = null) : IInputSystem
{
    private readonly List<PointerContact> _contacts = [];
    private readonly List<Key> _keys = [];
    private readonly List<Key> _pressedKeys = [];
    private List<PointerContact> _held = [];
    private List<PointerContact> _nextHeld = [];
    private bool _cancelHeld;

    public IPointerSource Source { get; private set; } = source;

    /// <summary>Writes every frame's input as a script when set (<c>--record</c>).</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>The window's keyboard and gamepad; null headless (scripted keys still count).</summary>
    public IDeviceSource? Devices { get; } = devices;

    /// <summary>Switches to another source; pointers held on the old one end as canceled in the next poll.</summary>
    public void SetSource(IPointerSource source)
    {
        if (ReferenceEquals(source, Source))
            return;
        Source = source;
        _cancelHeld = _held.Count > 0;
    }

    public void Poll()
    {
        _contacts.Clear();
        Source.Sample(Time.RealElapsed, _contacts);
        Input.BeginUpdate();
        Input.SetMousePosition(ToScreen(Source.PointerPosition));
        _nextHeld.Clear();

        foreach (PointerContact old in _held)
        {
            int now = _cancelHeld ? -1 : IndexOf(_contacts, old.Id);
            if (now < 0)
            {
                TouchPhase phase = _cancelHeld ? TouchPhase.Canceled : TouchPhase.Ended;
                Input.AddTouch(new Touch(old.Id, ToScreen(old.Position), Vector2.Zero, phase));
                continue;
            }
            PointerContact current = _contacts[now];
            Vector2 delta = current.Position - old.Position;
            // Window y grows downwards, screen y upwards.
            delta.Y = -delta.Y;
            TouchPhase held = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            Input.AddTouch(new Touch(current.Id, ToScreen(current.Position), delta, held));
            _nextHeld.Add(current);
        }

        if (!_cancelHeld)
        {
            foreach (PointerContact current in _contacts)
            {
                if (IndexOf(_held, current.Id) >= 0)
                    continue;
                Input.AddTouch(new Touch(current.Id, ToScreen(current.Position), Vector2.Zero, TouchPhase.Began));
                _nextHeld.Add(current);
            }
        }
        _cancelHeld = false;
        (_held, _nextHeld) = (_nextHeld, _held);
        PollDevices();
    }

    private void PollDevices()
    {
        _keys.Clear();
        _pressedKeys.Clear();
        Devices?.SampleKeys(_keys, _pressedKeys);
        // A tap shorter than a frame is held for this frame (as the recorder writes it, too).
        foreach (Key key in _pressedKeys)
        {
            if (!_keys.Contains(key))
                _keys.Add(key);
        }
        ScriptedKeys.Sample(_keys);
        GamepadState pad = default;
        bool connected = Devices?.SampleGamepad(out pad) ?? false;
        Input.SetDevices(_keys, _pressedKeys, connected, pad, Devices?.HasFocus);
        Recorder?.Record(Time.RealElapsed, _contacts, _keys);
    }

    private static Vector2 ToScreen(Vector2 window) => Screen.WindowToView(window);

    private static int IndexOf(List<PointerContact> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id)
                return i;
        }
        return -1;
    }
}
