namespace Sinkhole.Platform.Ads;

/// <summary>
/// The first ad network: one shared instance (<c>Facilities.StartApp</c>), set up from its own configuration on
/// first use. Its ad objects raise their events on the network's own callback thread, never on the main thread.
/// Calls come from the main thread.
/// </summary>
public interface IStartAppSdk
{
    /// <summary>A new ad object that can load and show a video interstitial or a rewarded video.</summary>
    IStartAppAd CreateInterstitialAd();

    /// <summary>Records the player's answer to a consent question; the network keeps the latest record per type.</summary>
    /// <param name="consentType">Which consent ("pas": personalised ads).</param>
    /// <param name="granted">The answer.</param>
    /// <param name="timestamp">When it was given, in milliseconds since 1970-01-01 00:00:00 UTC.</param>
    void SetUserConsent(string consentType, bool granted, long timestamp);

    /// <summary>
    /// Shows the network's splash advert over the window once it has loaded; it goes by itself at its end.
    /// <paramref name="stillWanted"/> is asked on the main thread at the moment the splash would go on the window:
    /// false drops it (the asker says why in the log).
    /// </summary>
    void ShowSplash(SplashConfig config, Func<bool> stillWanted);
}
