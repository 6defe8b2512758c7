namespace Sinkhole.Platform.Ads;

/// <summary>
/// The second ad network (<c>Facilities.AudienceNetwork</c>): an ad object per placement identifier, set up on
/// first use. Callbacks of an ad object reach the main thread through the scene object it is registered with.
/// Calls come from the main thread.
/// </summary>
public interface IAudienceNetworkSdk
{
    IAudienceNetworkAd CreateInterstitialAd(string placementId);

    IAudienceNetworkRewardedAd CreateRewardedVideoAd(string placementId);
}
