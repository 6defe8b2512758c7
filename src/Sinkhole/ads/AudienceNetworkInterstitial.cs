using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Ads;

/// <summary>
/// The second network's interstitial. Every load makes a new ad object, registered with the monetization manager's
/// scene object; a readiness query or show request that finds nothing loaded starts a new load, and so does every
/// close. Callbacks of an ad object that a newer load has replaced are ignored (a late did-load of an old object
/// must not mark this wrapper loaded), except the close of the advert on the window. Main thread only.
/// </summary>
public sealed class AudienceNetworkInterstitial
{
    private IAudienceNetworkAd? interstitial;
    private readonly SceneObject registeredObject;
    private bool _isLoaded;
    private IAudienceNetworkAd? _onWindow;

    public AudienceNetworkInterstitial(SceneObject registeredObject)
    {
        this.registeredObject = registeredObject;
        RequestInterstitialAd();
    }

    /// <summary>True when an advert has loaded and not been shown since; otherwise starts a new load and answers false.</summary>
    public bool IsLoaded
    {
        get
        {
            if (_isLoaded)
                return true;
            RequestInterstitialAd();
            return false;
        }
    }

    public void ShowInterstitialAd()
    {
        if (_isLoaded && interstitial is not null)
        {
            _onWindow = interstitial;
            // An advert that could not go on the window (another one is there) will never close.
            if (!interstitial.Show())
                _onWindow = null;
            _isLoaded = false;
            return;
        }
        RequestInterstitialAd();
    }

    /// <summary>Releases the current ad object.</summary>
    public void DisposeInterstitial()
    {
        if (interstitial is not null && interstitial != _onWindow)
            interstitial.Dispose();
        interstitial = null;
    }

    private void RequestInterstitialAd()
    {
        // The object being replaced is released first, unless its advert is still on the window.
        DisposeInterstitial();
        _isLoaded = false;
        IAudienceNetworkAd ad = Facilities.AudienceNetwork.CreateInterstitialAd(PlacementIds.interstitalID_AudienceNetwork);
        interstitial = ad;
        ad.Register(registeredObject);
        ad.DidLoad = () =>
        {
            if (ad == interstitial)
                _isLoaded = true;
        };
        ad.DidFailWithError = static _ => { };
        ad.WillLogImpression = () =>
        {
            if (ad == _onWindow)
                AdEvents.Shown(MonetizationNetwork.AudienceNetwork, AdEvents.Interstitial);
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

    private void OnClosed(IAudienceNetworkAd shown)
    {
        AdEvents.Closed(MonetizationNetwork.AudienceNetwork, AdEvents.Interstitial);
        _onWindow = null;
        shown.Dispose();
        DisposeInterstitial();
        RequestInterstitialAd();
    }
}
