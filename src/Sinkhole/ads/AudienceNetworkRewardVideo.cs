using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Ads;

/// <summary>
/// The second network's rewarded video. As <see cref="AudienceNetworkInterstitial"/> for loading; the reward is
/// earned once the advert's impression has been logged since the current load began, so any advert that was
/// displayed at all reports true on its close, which also starts the next load. The network's completion
/// callbacks are left unset. Main thread only.
/// </summary>
public sealed class AudienceNetworkRewardVideo
{
    private IAudienceNetworkRewardedAd? rewardedVideoAd;
    private Action<bool>? _successCallback;
    private bool _success;
    private readonly SceneObject registeredObject;
    private bool _isLoaded;
    private IAudienceNetworkRewardedAd? _onWindow;

    public AudienceNetworkRewardVideo(SceneObject registeredObject)
    {
        this.registeredObject = registeredObject;
        RequestRewardBasedVideo();
    }

    /// <summary>The callback of the latest show request, or null.</summary>
    public Action<bool>? Success => _successCallback;

    /// <summary>True when a video has loaded and not been shown since; otherwise starts a new load and answers false.</summary>
    public bool IsLoaded
    {
        get
        {
            if (_isLoaded)
                return true;
            RequestRewardBasedVideo();
            return false;
        }
    }

    /// <summary>Keeps <paramref name="success"/> (also when nothing is loaded); shows the video, or starts a new load.</summary>
    public void ShowRewardVideoAd(Action<bool> success)
    {
        _successCallback = success;
        if (_isLoaded && rewardedVideoAd is not null)
        {
            _onWindow = rewardedVideoAd;
            // An advert that could not go on the window (another one is there) will never close.
            if (!rewardedVideoAd.Show())
                _onWindow = null;
            _isLoaded = false;
            return;
        }
        RequestRewardBasedVideo();
    }

    /// <summary>Releases the current ad object.</summary>
    public void DisposeRewardedVideo()
    {
        if (rewardedVideoAd is not null && rewardedVideoAd != _onWindow)
            rewardedVideoAd.Dispose();
        rewardedVideoAd = null;
    }

    private void RequestRewardBasedVideo()
    {
        // A video on the window keeps its earned reward until it closes; only an idle load starts over.
        if (_onWindow is null)
            _success = false;
        DisposeRewardedVideo();
        _isLoaded = false;
        IAudienceNetworkRewardedAd ad = Facilities.AudienceNetwork.CreateRewardedVideoAd(PlacementIds.rewardvideoID_AudienceNetwork);
        rewardedVideoAd = ad;
        ad.Register(registeredObject);
        ad.DidLoad = () =>
        {
            if (ad == rewardedVideoAd)
                _isLoaded = true;
        };
        ad.DidFailWithError = static _ => { };
        ad.WillLogImpression = () =>
        {
            if (ad != _onWindow)
                return;
            _success = true;
            AdEvents.Shown(MonetizationNetwork.AudienceNetwork, AdEvents.Rewarded);
        };
        ad.DidClick = static () => { };
        ad.DidClose = () =>
        {
            if (ad == _onWindow)
                OnClosed(ad);
        };
        ad.ActivityDestroyed = static () => { };
        ad.LoadAd();
    }

    private void OnClosed(IAudienceNetworkRewardedAd shown)
    {
        _onWindow = null;
        shown.Dispose();
        DisposeRewardedVideo();
        bool earned = _success;
        AdEvents.Closed(MonetizationNetwork.AudienceNetwork, earned);
        _successCallback?.Invoke(earned);
        RequestRewardBasedVideo();
    }
}
