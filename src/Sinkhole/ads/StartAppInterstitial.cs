using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Ads;

/// <summary>
/// The first network's video interstitial: one ad object, loaded once per process at construction (neither a
/// failed load nor a closed advert loads again). Its events arrive on the network's callback thread and change
/// nothing here. Calls come from the main thread.
/// </summary>
public sealed class StartAppInterstitial
{
    private IStartAppAd? interstitialAd;

    public StartAppInterstitial() => RequestInterstitialAd();

    /// <summary>The network's is-ready answer.</summary>
    public bool IsLoaded => interstitialAd?.IsReady() == true;

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsReady())
            interstitialAd.ShowAd(null);
    }

    private void RequestInterstitialAd()
    {
        interstitialAd = Facilities.StartApp.CreateInterstitialAd();
        interstitialAd.Loaded += static () => { };
        interstitialAd.LoadingFailed += static _ => { };
        interstitialAd.Shown += static () => AdEvents.Shown(MonetizationNetwork.StartApp, AdEvents.Interstitial);
        interstitialAd.Closed += static () => AdEvents.Closed(MonetizationNetwork.StartApp, AdEvents.Interstitial);
        interstitialAd.Clicked += static () => { };
        interstitialAd.LoadAd(StartAppAdMode.VideoInterstitial);
    }
}
