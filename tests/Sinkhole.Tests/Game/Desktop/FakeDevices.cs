using Sinkhole.Platform.Devices;

namespace Sinkhole.Tests.Game.Desktop;

/// <summary>A window's keyboard, pad and focus as a test sets them.</summary>
internal sealed class FakeDevices : IDeviceSource
{
    public HashSet<Key> Held { get; } = [];
    public GamepadState? Pad { get; set; }
    public bool? HasFocus { get; set; }

    public void SampleKeys(List<Key> held) => held.AddRange(Held);

    public bool SampleGamepad(out GamepadState state)
    {
        state = Pad ?? default;
        return Pad is not null;
    }
}
