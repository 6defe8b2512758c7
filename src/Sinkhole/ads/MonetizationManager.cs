using System.Collections;
using Sinkhole.Engagement;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Ads;

/// <summary>
/// The game's one way to network adverts. When the game scene loads it records the player's ad consent with the
/// first network, fetches the three priorities from the web service, creates the two mediators (once per process)
/// and asks the first network for its splash advert. The screens then use the four static operations. One lives
/// for the whole run of the app: the first one created keeps itself across scene loads, and the copies later loads
/// bring destroy themselves (after recording consent, as every load does). Main thread only; the rewarded-video
/// callback may be called on the first network's callback thread.
/// </summary>
public sealed partial class MonetizationManager : Behaviour
{
    /// <summary>The consent the first network is told about: personalised ads.</summary>
    public const string ConsentType = "pas";
    public const int SplashTemplateTheme = 3;
    /// <summary>The first network's automatic orientation.</summary>
    public const int SplashOrientation = 2;

    private static InterstitialAds? interstitialAds;
    private static RewardVideoAds? rewardVideoAds;

    static MonetizationManager() => ProcessState.Register(static () =>
    {
        Instance = null;
        interstitialAds = null;
        rewardVideoAds = null;
    });

    /// <summary>The published manager, or null before the first has been created.</summary>
    public static MonetizationManager? Instance { get; private set; }

    /// <summary>The interstitial mediator; null until the published manager's first frame.</summary>
    public static InterstitialAds? Interstitials => interstitialAds;

    /// <summary>The rewarded-video mediator; null until the published manager's first frame.</summary>
    public static RewardVideoAds? RewardVideos => rewardVideoAds;

    /// <summary>A rewarded video can be shown now (asking may start a new load with the second network).</summary>
    public static bool IsRewardVideoLoaded =>
        rewardVideoAds is not null && AdsCoreData.IsAdsShow && rewardVideoAds.IsRewardVideoLoaded();

    /// <summary>An interstitial can be shown now (asking may start a new load with the second network).</summary>
    public static bool IsInterstitialLoaded =>
        interstitialAds is not null && AdsCoreData.IsAdsShow && interstitialAds.IsInterstitialLoaded();

    /// <summary>Passes the interstitial gate with <see cref="AdsCoreData.AdsPriority"/>, then asks the mediator to show.</summary>
    public static void ShowInterstitialAd()
    {
        if (interstitialAds is null || !AdsCoreData.IsAdsShow)
            return;
        if (!FrequencyGate.Passes(AdsCoreData.AdsPriority))
            return;
        interstitialAds.ShowInterstitialAd();
    }

    /// <summary>
    /// Asks the mediator to show a rewarded video; <paramref name="success"/> hears once, true when the reward was
    /// earned, possibly on the first network's callback thread. Not called at all when nothing could be shown.
    /// </summary>
    public static void ShowRewardVideoAd(Action<bool> success)
    {
        ArgumentNullException.ThrowIfNull(success);
        if (rewardVideoAds is not null && AdsCoreData.IsAdsShow)
            rewardVideoAds.ShowRewardVideoAd(success);
    }

    protected override void OnCreate()
    {
        CreateInstance();
        WritePersonalizedAdsConsent(true);
        NotificationManager.RegisterNotifications();
    }

    protected override void OnStart()
    {
        if (Instance != this)
            return;
        CreateInstanceOfAds();
        StartRoutine(ISplashAfterHouseAdvert());
        NotificationManager.RequestNotification();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private void CreateInstance()
    {
        if (Alive(Instance) && Instance != this)
            Objects.Destroy(SceneObject);
        else
        {
            Instance = this;
            Objects.KeepAcrossLoads(SceneObject);
        }
        StartRoutine(GetAdsDataFromApi());
    }

    private static void WritePersonalizedAdsConsent(bool isGranted)
    {
        long timestamp = (long)(Facilities.Clock.UtcNow - DateTimeOffset.UnixEpoch).TotalMilliseconds;
        Facilities.StartApp.SetUserConsent(ConsentType, isGranted, timestamp);
        EventStream.Emit("consent", ("granted", isGranted));
    }

    private void CreateInstanceOfAds()
    {
        // Once per process, whatever later loads do.
        interstitialAds ??= new InterstitialAds(SceneObject);
        rewardVideoAds ??= new RewardVideoAds(SceneObject);
    }

    /// <summary>The splash, once the house advert of the same first frame (if any) has been shown and closed.</summary>
    private static IEnumerator ISplashAfterHouseAdvert()
    {
        // The house-ad manager decides in this same first frame, after this hook.
        yield return null;
        if (!AdvertOrder.HouseAdvertOrItsNoticeUp)
        {
            ShowSplashScreen();
            yield break;
        }
        yield return AdvertOrder.WhenUncovered(static () => AdvertOrder.HouseAdvertOrItsNoticeUp, "the splash", "house advert", ShowSplashScreen);
    }

    // The network loads the splash before it shows it; by then the player may be dragging.
    private static void ShowSplashScreen() =>
        Facilities.StartApp.ShowSplash(new SplashConfig(SplashTemplateTheme, SplashOrientation), static () => AdvertOrder.StillWanted("the splash"));

    /// <summary>
    /// Reads the three priorities from the service. Only a whole 2xx reply that reads as one record changes them;
    /// anything else leaves every setting as it was.
    /// </summary>
    private static IEnumerator GetAdsDataFromApi()
    {
        if (!WebService.IsReachable)
            yield break;
        WebRequest request = Facilities.WebRequests.Get(AdsCoreData.ApiURL);
        yield return request;
        // A failed request has logged its one line already (status included); the settings stay as they were.
        if (request.Outcome != WebRequestOutcome.Done)
            yield break;
        if (!TryReadApiDetails(request.Text, out ApiDetails? details))
            yield break;
        AdsCoreData.RatePriority = details.ratepriority;
        AdsCoreData.AdsPriority = details.adspriority;
        AdsCoreData.ZorvAdsPriority = details.zorvadspriority;
        Log.Info($"ads configuration: rate {details.ratepriority}, ads {details.adspriority}, house ads {details.zorvadspriority}");
        EventStream.Emit("adsConfig", ("rate", details.ratepriority), ("ads", details.adspriority), ("zorv", details.zorvadspriority));
    }

    /// <summary>The reply read as JSON: an array holding one record, or the record alone (see <see cref="AdsConfigurationReader"/>).</summary>
    internal static bool TryReadApiDetails(string reply, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ApiDetails? details) =>
        AdsConfigurationReader.TryRead(reply, out details);
}
