using Sinkhole.Platform.Outside;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// The two ad networks' slots, beside their interfaces: read and installed as <c>Facilities.StartApp</c> and
/// <c>Facilities.AudienceNetwork</c> (with this namespace in scope), so the facilities list does not make Outside
/// depend on the ad side.
/// </summary>
public static class AdFacilities
{
    private static readonly FacilitySlot<IStartAppSdk> StartAppSlot =
        new(static () => new SandboxStartApp(AdSandboxSettings.Default, dataDirectory: null, appName: "Game"));

    private static readonly FacilitySlot<IAudienceNetworkSdk> AudienceNetworkSlot =
        new(static () => new SandboxAudienceNetwork(AdSandboxSettings.Default));

    extension(Facilities)
    {
        /// <summary>The first ad network's SDK instance. By default a sandbox with the default settings and no data directory.</summary>
        public static IStartAppSdk StartApp { get => StartAppSlot.Current; set => StartAppSlot.Current = value; }

        /// <summary>The second ad network's SDK. By default a sandbox with the default settings.</summary>
        public static IAudienceNetworkSdk AudienceNetwork { get => AudienceNetworkSlot.Current; set => AudienceNetworkSlot.Current = value; }
    }
}
