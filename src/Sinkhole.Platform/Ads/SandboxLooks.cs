using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>How each sandbox network dresses its adverts: its own colours and "Ad" mark around the next of its
/// own adverts (<see cref="SandboxCreatives"/>).</summary>
internal static class SandboxLooks
{
    private static readonly Color Dim = new(0.03f, 0.04f, 0.08f, 0.82f);

    private static readonly Color StartAppBlue = Color.FromBytes(0x2B, 0x3F, 0xD6);
    private static readonly Color StartAppCoral = Color.FromBytes(0xFF, 0x6B, 0x5A);
    private static readonly Color AudienceBlue = Color.FromBytes(0x19, 0x77, 0xF2);
    private static readonly Color AudienceTeal = Color.FromBytes(0x2E, 0xC4, 0xB6);

    public static AdvertLook StartApp(AdKind kind) => new()
    {
        Brand = "StartApp",
        BrandColor = StartAppBlue,
        MarkColor = StartAppCoral,
        Backdrop = Dim,
        Creative = SandboxCreatives.NextStartApp(),
        Countdown = kind == AdKind.Rewarded ? "Reward in {0} s" : "Video ends in {0} s",
        Finished = kind == AdKind.Rewarded ? "Reward earned - close the ad" : "Video ended - close the ad",
    };

    public static AdvertLook AudienceNetwork(AdKind kind) => new()
    {
        Brand = "Audience Network",
        BrandColor = AudienceBlue,
        MarkColor = AudienceTeal,
        Backdrop = Dim,
        CardColor = Color.FromBytes(0xF4, 0xF7, 0xFB),
        VideoColor = Color.FromBytes(0x10, 0x24, 0x3E),
        Creative = SandboxCreatives.NextAudienceNetwork(),
        Countdown = kind == AdKind.Rewarded ? "Reward in {0} s" : "Ad ends in {0} s",
        Finished = kind == AdKind.Rewarded ? "Reward granted - close the ad" : "Ad ended - close it",
    };

    /// <summary>The splash: the app's name over the template theme's colour, then the network's next advert.</summary>
    public static AdvertLook Splash(SplashConfig config, string appName) => new()
    {
        Brand = "StartApp",
        BrandColor = StartAppBlue,
        MarkColor = StartAppCoral,
        Backdrop = Theme(config.TemplateTheme),
        Creative = SandboxCreatives.NextStartApp(),
        Banner = appName,
        Countdown = "Closes in {0} s",
        Finished = "Closing",
    };

    /// <summary>The splash template themes the sandbox knows; other numbers take the first.</summary>
    private static Color Theme(int theme) => theme switch
    {
        2 => Color.FromBytes(0x3F, 0xA9, 0xF5, 0xF0),
        3 => Color.FromBytes(0x5B, 0x6B, 0x86, 0xF0),
        4 => Color.FromBytes(0xE8, 0x5D, 0x2A, 0xF0),
        5 => Color.FromBytes(0x2A, 0x2D, 0x3A, 0xF0),
        6 => Color.FromBytes(0x0E, 0x7C, 0x86, 0xF0),
        _ => Color.FromBytes(0x1C, 0x2A, 0x6B, 0xF0),
    };
}
