using Sinkhole.Platform.Devices;

namespace Sinkhole.Tests.Game.Desktop;

/// <summary>A window's keyboard, pad and focus as a test sets them.</summary>
internal sealed class FakeDevices : IDeviceSource
{
    public HashSet<Key> Held { get; } = [];
    public GamepadState? Pad { get; set; }
    public bool? HasFocus { get; set; }

    /// <summary>Keys that went down and up again since the last frame, handed over once.</summary>
    public List<Key> Tapped { get; } = [];

    public void SampleKeys(List<Key> held, List<Key> pressed)
    {
        held.AddRange(Held);
        pressed.AddRange(Tapped);
        Tapped.Clear();
    }

    public bool SampleGamepad(out GamepadState state)
    {
        state = Pad ?? default;
        return Pad is not null;
    }
}
