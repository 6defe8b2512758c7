using System.Globalization;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>The cards of the two sandbox networks: each in its own colours, each plainly a test advert.</summary>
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
        AccentColor = StartAppCoral,
        Backdrop = Dim,
        SkyColor = Color.FromBytes(0xA9, 0xB8, 0xFF),
        GroundColor = Color.FromBytes(0x22, 0x2F, 0x8F),
        HillColors = [Color.FromBytes(0x5B, 0x6E, 0xF0), Color.FromBytes(0xFF, 0x8A, 0x7A), Color.FromBytes(0x7D, 0x5B, 0xD6)],
        Headline = kind == AdKind.Rewarded ? "Rewarded video" : "Video advert",
        Body = "A test advert from the StartApp sandbox. Nothing is sold here.",
        CallToAction = "Learn more",
        Countdown = kind == AdKind.Rewarded ? "Reward in {0} s" : "Video ends in {0} s",
        Finished = kind == AdKind.Rewarded ? "Reward earned - close the ad" : "Video ended - close the ad",
    };

    public static AdvertLook AudienceNetwork(AdKind kind) => new()
    {
        Brand = "Audience Network",
        BrandColor = AudienceBlue,
        AccentColor = AudienceTeal,
        Backdrop = Dim,
        CardColor = Color.FromBytes(0xF4, 0xF7, 0xFB),
        VideoColor = Color.FromBytes(0x10, 0x24, 0x3E),
        SkyColor = Color.FromBytes(0x9B, 0xE7, 0xF2),
        GroundColor = Color.FromBytes(0x0F, 0x4C, 0x86),
        HillColors = [Color.FromBytes(0x19, 0x77, 0xF2), Color.FromBytes(0x2E, 0xC4, 0xB6), Color.FromBytes(0x5A, 0x9B, 0xFF)],
        Headline = kind == AdKind.Rewarded ? "Watch to earn your reward" : "Sponsored",
        Body = "A sandbox ad from Audience Network, shown for testing.",
        CallToAction = "Install now",
        Countdown = kind == AdKind.Rewarded ? "Reward in {0} s" : "Ad ends in {0} s",
        Finished = kind == AdKind.Rewarded ? "Reward granted - close the ad" : "Ad ended - close it",
    };

    /// <summary>The splash: the app's name over the template theme's colour, then the network's card.</summary>
    public static AdvertLook Splash(SplashConfig config, string appName)
    {
        (Color backdrop, Color accent) = Theme(config.TemplateTheme);
        return new AdvertLook
        {
            Brand = "StartApp",
            BrandColor = StartAppBlue,
            AccentColor = accent,
            Backdrop = backdrop,
            SkyColor = Color.Lerp(accent, Color.White, 0.45f),
            GroundColor = Color.Lerp(backdrop.WithAlpha(1f), Color.Black, 0.35f),
            HillColors = [StartAppBlue, accent, Color.Lerp(StartAppBlue, accent, 0.5f)],
            Banner = appName,
            Headline = "Splash advert",
            Body = string.Create(CultureInfo.InvariantCulture, $"StartApp sandbox splash, theme {config.TemplateTheme}. The game starts when it goes."),
            CallToAction = "Learn more",
            Countdown = "Closes in {0} s",
            Finished = "Closing",
        };
    }

    /// <summary>The splash template themes the sandbox knows; other numbers take the first.</summary>
    private static (Color Backdrop, Color Accent) Theme(int theme) => theme switch
    {
        2 => (Color.FromBytes(0x3F, 0xA9, 0xF5, 0xF0), Color.FromBytes(0xFF, 0xD1, 0x66)),
        3 => (Color.FromBytes(0x5B, 0x6B, 0x86, 0xF0), Color.FromBytes(0xB8, 0xC6, 0xDB)),
        4 => (Color.FromBytes(0xE8, 0x5D, 0x2A, 0xF0), Color.FromBytes(0xFF, 0xC8, 0x57)),
        5 => (Color.FromBytes(0x2A, 0x2D, 0x3A, 0xF0), Color.FromBytes(0x8E, 0x7C, 0xC3)),
        6 => (Color.FromBytes(0x0E, 0x7C, 0x86, 0xF0), Color.FromBytes(0x7F, 0xE0, 0xD0)),
        _ => (Color.FromBytes(0x1C, 0x2A, 0x6B, 0xF0), Color.FromBytes(0x6F, 0x8B, 0xFF)),
    };
}
