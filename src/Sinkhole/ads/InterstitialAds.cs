using Sinkhole.Platform.Core;

namespace Sinkhole.Ads;

/// <summary>
/// Decides which network serves the next interstitial: the preferred one if it has one ready, else the other,
/// and after every show request, shown or not, the preference passes to the other network, so the two take turns
/// at being first. Created once per process by the monetization manager. Main thread only.
/// </summary>
public sealed class InterstitialAds
{
    private readonly StartAppInterstitial? startAppInterstitial;
#pragma warning disable IDE1006 // the mediator's own field name
    private readonly AudienceNetworkInterstitial? FBInterstitial;
#pragma warning restore IDE1006
    private MonetizationNetwork whichFirstAdShow = MonetizationNetwork.StartApp;

    /// <summary>Creates both wrappers, which start their first loads.</summary>
    public InterstitialAds(SceneObject registeredObject)
    {
        startAppInterstitial = new StartAppInterstitial();
        FBInterstitial = new AudienceNetworkInterstitial(registeredObject);
    }

    /// <summary>The network the next show request tries first.</summary>
    public MonetizationNetwork WhichFirstAdShow => whichFirstAdShow;

    public StartAppInterstitial? StartApp => startAppInterstitial;

    public AudienceNetworkInterstitial? AudienceNetwork => FBInterstitial;

    public void ShowInterstitialAd()
    {
        if (whichFirstAdShow == MonetizationNetwork.StartApp)
            ShowFirstStartAppInterstitial();
        else
            ShowFristFBInterstitial();
        ChangeWhichFirstAdShow();
    }

    /// <summary>Whether either network has an interstitial ready (asking the second may start a new load).</summary>
    public bool IsInterstitialLoaded()
    {
        if (!AdsCoreData.IsAdsShow)
            return false;
        if (startAppInterstitial is null || FBInterstitial is null)
            return false;
        if (startAppInterstitial.IsLoaded)
            return true;
        return FBInterstitial.IsLoaded;
    }

    private void ShowFirstStartAppInterstitial()
    {
        if (startAppInterstitial is not null && startAppInterstitial.IsLoaded)
        {
            startAppInterstitial.ShowInterstitialAd();
            return;
        }
        if (FBInterstitial is not null && FBInterstitial.IsLoaded)
            FBInterstitial.ShowInterstitialAd();
    }

    private void ShowFristFBInterstitial()
    {
        if (FBInterstitial is not null && FBInterstitial.IsLoaded)
        {
            FBInterstitial.ShowInterstitialAd();
            return;
        }
        if (startAppInterstitial is not null && startAppInterstitial.IsLoaded)
            startAppInterstitial.ShowInterstitialAd();
    }

    private void ChangeWhichFirstAdShow() =>
        whichFirstAdShow = whichFirstAdShow == MonetizationNetwork.StartApp ? MonetizationNetwork.AudienceNetwork : MonetizationNetwork.StartApp;
}
