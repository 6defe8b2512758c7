namespace Sinkhole.Platform.Ads;

/// <summary>The two sandbox networks, by the names their configuration and event lines use.</summary>
public enum AdNetworkName
{
    StartApp,
    AudienceNetwork,
}
