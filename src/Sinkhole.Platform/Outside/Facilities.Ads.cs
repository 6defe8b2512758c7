using Sinkhole.Platform.Ads;

namespace Sinkhole.Platform.Outside;

public static partial class Facilities
{
    private static readonly FacilitySlot<IStartAppSdk> StartAppSlot =
        new(static () => new SandboxStartApp(AdSandboxSettings.Default, dataDirectory: null, appName: "Game"));

    private static readonly FacilitySlot<IAudienceNetworkSdk> AudienceNetworkSlot =
        new(static () => new SandboxAudienceNetwork(AdSandboxSettings.Default));

    /// <summary>The first ad network's SDK instance. By default a sandbox with the default settings and no data directory.</summary>
    public static IStartAppSdk StartApp { get => StartAppSlot.Current; set => StartAppSlot.Current = value; }

    /// <summary>The second ad network's SDK. By default a sandbox with the default settings.</summary>
    public static IAudienceNetworkSdk AudienceNetwork { get => AudienceNetworkSlot.Current; set => AudienceNetworkSlot.Current = value; }
}
