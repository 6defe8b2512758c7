using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Tests.Support;

/// <summary>Both sandbox ad networks with every load failing, so no advert (not even the splash) covers a scene test.</summary>
internal static class AdsOff
{
    public static void Install()
    {
        AdSandboxSettings off = AdSandboxSettings.Default.With(headless: true, noAds: true);
        Facilities.StartApp = new SandboxStartApp(off, dataDirectory: null, appName: "Sinkhole");
        Facilities.AudienceNetwork = new SandboxAudienceNetwork(off);
    }
}
