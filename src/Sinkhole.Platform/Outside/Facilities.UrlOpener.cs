namespace Sinkhole.Platform.Outside;

public static partial class Facilities
{
    private static readonly FacilitySlot<IUrlOpener> UrlOpenerSlot = new(static () => new DesktopUrlOpener(["https"]));

    /// <summary>Hands addresses to the desktop (store pages, web pages).</summary>
    public static IUrlOpener UrlOpener { get => UrlOpenerSlot.Current; set => UrlOpenerSlot.Current = value; }
}
