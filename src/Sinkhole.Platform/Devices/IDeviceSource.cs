namespace Sinkhole.Platform.Devices;

/// <summary>
/// Where keyboard and gamepad state comes from: the window's devices, or nothing (headless). Scripted keys are
/// added on top by the input system. Sampled once per frame, at the start of the frame. Main thread only.
/// </summary>
public interface IDeviceSource
{
    /// <summary>Appends the keys held now to <paramref name="held"/>, and to <paramref name="pressed"/> every key that
    /// went down since the last sample, also one that is up again already (a tap shorter than a frame).</summary>
    void SampleKeys(List<Key> held, List<Key> pressed);

    /// <summary>The first gamepad, or false when none is connected.</summary>
    bool SampleGamepad(out GamepadState state);

    /// <summary>Whether the window has the keyboard focus now; null when the source has no window.</summary>
    bool? HasFocus { get; }
}
