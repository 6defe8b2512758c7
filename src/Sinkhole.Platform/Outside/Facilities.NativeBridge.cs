using Sinkhole.Platform.Native;

namespace Sinkhole.Platform.Outside;

public static partial class Facilities
{
    private static readonly FacilitySlot<INativeBridge> NativeBridgeSlot = new(static () => new DesktopNativeBridge());

    /// <summary>
    /// The bridge to the phone's native classes. The default knows no class at all, as a phone without plugins;
    /// the game's host installs <see cref="DesktopNativeBridge.WithBuiltInPlugins"/>, tests install fakes.
    /// </summary>
    public static INativeBridge NativeBridge { get => NativeBridgeSlot.Current; set => NativeBridgeSlot.Current = value; }
}
