using Sinkhole.Platform.Outside;

namespace Sinkhole.Platform.Native;

/// <summary>
/// The native bridge's slot, beside its interface: read and installed as <c>Facilities.NativeBridge</c> (with this
/// namespace in scope), so the facilities list does not make Outside depend on the native side.
/// </summary>
public static class NativeFacility
{
    private static readonly FacilitySlot<INativeBridge> Slot = new(static () => new DesktopNativeBridge());

    extension(Facilities)
    {
        /// <summary>
        /// The bridge to the phone's native classes. The default knows no class at all, as a phone without plugins;
        /// the game's host installs <see cref="DesktopNativeBridge.WithBuiltInPlugins"/>, tests install fakes.
        /// </summary>
        public static INativeBridge NativeBridge { get => Slot.Current; set => Slot.Current = value; }
    }
}
