using System.Collections;
using Sinkhole.Platform.Core;

namespace Sinkhole.UI;

// The screens' calls into the adverts, kept in one place while the monetization side is being built: by default
// no advert is ever ready, interstitials show nothing, and main-thread work goes through the engine's queue.
internal static class AdOffers
{
    public static Action showInterstitial = static () => { };
    public static Func<bool> isRewardVideoLoaded = static () => false;
    public static Action<Action<bool>> showRewardVideo = static _ => { };

    static AdOffers() => ProcessState.Register(static () =>
    {
        showInterstitial = static () => { };
        isRewardVideoLoaded = static () => false;
        showRewardVideo = static _ => { };
    });

    public static void ShowInterstitialAd() => showInterstitial();

    public static bool IsRewardVideoLoaded => isRewardVideoLoaded();

    public static void ShowRewardVideoAd(Action<bool> success) => showRewardVideo(success);

    /// <summary>Any thread: the routine starts on the main thread in a later frame.</summary>
    public static void Enqueue(Behaviour owner, IEnumerator routine) =>
        MainThreadQueue.Post(() =>
        {
            if (owner.IsAlive)
                owner.StartRoutine(routine);
        });
}
