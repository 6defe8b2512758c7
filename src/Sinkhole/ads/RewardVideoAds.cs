using Sinkhole.Platform.Core;

namespace Sinkhole.Ads;

/// <summary>
/// Decides which network serves the next rewarded video, as <see cref="InterstitialAds"/> does for interstitials,
/// with its own preference flag, and hands the caller's callback to the wrapper that shows. Created once per
/// process by the monetization manager. Main thread only.
/// </summary>
public sealed class RewardVideoAds
{
    private readonly StartAppRewardVideo? startAppRewardVideo;
    private readonly AudienceNetworkRewardVideo? fbRewardVideo;
    private MonetizationNetwork whichFirstAdShow = MonetizationNetwork.StartApp;

    /// <summary>Creates both wrappers, which start their first loads.</summary>
    public RewardVideoAds(SceneObject registeredObject)
    {
        startAppRewardVideo = new StartAppRewardVideo();
        fbRewardVideo = new AudienceNetworkRewardVideo(registeredObject);
    }

    /// <summary>The network the next show request tries first.</summary>
    public MonetizationNetwork WhichFirstAdShow => whichFirstAdShow;

    public StartAppRewardVideo? StartApp => startAppRewardVideo;

    public AudienceNetworkRewardVideo? AudienceNetwork => fbRewardVideo;

    /// <summary>Shows a video from one network if one is ready; <paramref name="success"/> hears the outcome from that network.</summary>
    public void ShowRewardVideoAd(Action<bool> success)
    {
        if (whichFirstAdShow == MonetizationNetwork.StartApp)
            ShowFirstStartAppRewardVideo(success);
        else
            ShowFristAudienceNetworkRewardVideo(success);
        ChangeWhichFirstAdShow();
    }

    /// <summary>Whether either network has a video ready (asking the second may start a new load).</summary>
    public bool IsRewardVideoLoaded()
    {
        if (!AdsCoreData.IsAdsShow)
            return false;
        if (startAppRewardVideo is null || fbRewardVideo is null)
            return false;
        if (startAppRewardVideo.IsLoaded)
            return true;
        return fbRewardVideo.IsLoaded;
    }

    private void ShowFirstStartAppRewardVideo(Action<bool> success)
    {
        if (startAppRewardVideo is not null && startAppRewardVideo.IsLoaded)
        {
            startAppRewardVideo.ShowRewardVideoAd(success);
            return;
        }
        if (fbRewardVideo is not null && fbRewardVideo.IsLoaded)
            fbRewardVideo.ShowRewardVideoAd(success);
    }

    private void ShowFristAudienceNetworkRewardVideo(Action<bool> success)
    {
        if (fbRewardVideo is not null && fbRewardVideo.IsLoaded)
        {
            fbRewardVideo.ShowRewardVideoAd(success);
            return;
        }
        if (startAppRewardVideo is not null && startAppRewardVideo.IsLoaded)
            startAppRewardVideo.ShowRewardVideoAd(success);
    }

    private void ChangeWhichFirstAdShow() =>
        whichFirstAdShow = whichFirstAdShow == MonetizationNetwork.StartApp ? MonetizationNetwork.AudienceNetwork : MonetizationNetwork.StartApp;
}
