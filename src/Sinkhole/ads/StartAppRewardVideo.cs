using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Ads;

/// <summary>
/// The first network's rewarded video: one ad object, loaded once per process at construction. The reward is
/// earned when the video-completed event comes between the show and the close; the close calls the latest show
/// request's callback with it, on the network's callback thread (the callback's owner moves its work to the main
/// thread). Show requests come from the main thread.
/// </summary>
public sealed class StartAppRewardVideo
{
    private IStartAppAd? rewardVideoAd;
    private volatile Action<bool>? _successCallback;
    private volatile bool _success;

    public StartAppRewardVideo() => RequestInterstitialAd();

    /// <summary>The callback of the latest show request, or null.</summary>
    public Action<bool>? Success => _successCallback;

    /// <summary>The network's is-ready answer.</summary>
    public bool IsLoaded => rewardVideoAd?.IsReady() == true;

    /// <summary>Keeps <paramref name="success"/> (also when nothing is ready) and shows the video when one is ready.</summary>
    public void ShowRewardVideoAd(Action<bool> success)
    {
        _successCallback = success;
        if (rewardVideoAd is null || !rewardVideoAd.IsReady())
            return;
        _success = false;
        rewardVideoAd.ShowAd(null);
    }

    // The rewarded wrapper's load step keeps the interstitial wrapper's name.
    private void RequestInterstitialAd()
    {
        rewardVideoAd = Facilities.StartApp.CreateInterstitialAd();
        rewardVideoAd.Loaded += static () => { };
        rewardVideoAd.LoadingFailed += static _ => { };
        rewardVideoAd.Shown += static () => AdEvents.Shown(MonetizationNetwork.StartApp, AdEvents.Rewarded);
        rewardVideoAd.Closed += OnClosed;
        rewardVideoAd.Clicked += static () => { };
        rewardVideoAd.VideoCompleted += () => _success = true;
        rewardVideoAd.LoadAd(StartAppAdMode.RewardedVideo);
    }

    private void OnClosed()
    {
        bool earned = _success;
        AdEvents.Closed(MonetizationNetwork.StartApp, earned);
        _successCallback?.Invoke(earned);
    }
}
