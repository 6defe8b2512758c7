namespace Sinkhole.Ads;

/// <summary>The ad networks the mediators choose between.</summary>
public enum MonetizationNetwork
{
    StartApp = 0,
    AudienceNetwork = 1,
}
