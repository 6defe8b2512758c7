using Sinkhole.App;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Ads;

/// <summary>
/// Putting a house advert on the screen: both forms need the network, pass the house-ad gate and pick one
/// candidate at random. A candidate has a package name and its video on the device at the time of the show.
/// </summary>
public sealed partial class ZorvAdsManager
{
    private readonly List<AdsDetails> _candidates = [];

    /// <summary>May show the full-screen view at the scene root (the first-frame hook asks, with sound).</summary>
    public void ShowFullscreenAd(bool IsSoundOn)
    {
        AdsDetails? chosen = Choose();
        if (chosen is null)
            return;
        if (fullscreenAdTemplate is null)
        {
            Log.Warning("house ads: no full-screen view template");
            return;
        }
        if (AdvertOrder.NetworkAdvertUp)
        {
            StartRoutine(AdvertOrder.WhenUncovered(static () => AdvertOrder.NetworkAdvertUp, "the house advert", "network advert",
                () => OpenFullscreen(chosen, IsSoundOn)));
            return;
        }
        OpenFullscreen(chosen, IsSoundOn);
    }

    private void OpenFullscreen(AdsDetails chosen, bool isSoundOn)
    {
        ZorvAdsAction action = Objects.Instantiate<ZorvAdsAction>(fullscreenAdTemplate!);
        action.AdsType = ZorvAdsType.FullScreen;
        action.adsDetails = chosen;
        action.IsSoundOn = isSoundOn;
        action._SetAds();
        EventStream.Emit(EventNames.HouseAdShown, ("title", chosen.game_title), ("form", nameof(ZorvAdsType.FullScreen)), ("video", VideoName(chosen)));
    }

    /// <summary>
    /// May fill a small view inside <paramref name="parent"/>: a new copy when the parent is empty, else the view
    /// already there (a parent that holds something else is left alone). The small view is always silent.
    /// </summary>
    public void ShowSmallscreenAd(Transform parent)
    {
        AdsDetails? chosen = Choose();
        if (chosen is null)
            return;
        ZorvAdsAction? action;
        if (parent.ChildCount > 0)
        {
            action = parent.SceneObject.GetComponentInChildren<ZorvAdsAction>();
            if (action is null)
                return;
        }
        else
        {
            if (smallscreenAdTemplate is null)
            {
                Log.Warning("house ads: no small view template");
                return;
            }
            action = Objects.Instantiate<ZorvAdsAction>(smallscreenAdTemplate, parent);
        }
        action.AdsType = ZorvAdsType.SmallScreen;
        action.adsDetails = chosen;
        action.IsSoundOn = false;
        action._SetAds();
        EventStream.Emit(EventNames.HouseAdShown, ("title", chosen.game_title), ("form", nameof(ZorvAdsType.SmallScreen)), ("video", VideoName(chosen)));
    }

    /// <summary>Network, then the gate, then a uniform pick among the candidates; null stops the show.</summary>
    private AdsDetails? Choose()
    {
        if (!WebService.IsReachable)
            return null;
        if (!FrequencyGate.Passes(AdsCoreData.ZorvAdsPriority))
            return null;
        _candidates.Clear();
        foreach (AdsDetails d in adsDetails)
        {
            if (IsCandidate(d))
                _candidates.Add(d);
        }
        if (_candidates.Count == 0)
            return null;
        AdsDetails chosen = _candidates[Rng.Range(0, _candidates.Count)];
        _candidates.Clear();
        return chosen;
    }

    /// <summary>A package name fit for a store link, and the video's file on the device now.</summary>
    private static bool IsCandidate(AdsDetails d) =>
        !string.IsNullOrEmpty(d.android_id) && HouseAdNames.IsPackageName(d.android_id)
        && d.video_path is not null && CheckFileIsExsistInDevice(d.video_path, false);

    /// <summary>The cached video's file name, as the catalogue names it ("" when it has none).</summary>
    internal static string VideoName(AdsDetails details) => details.video_path is { Length: > 0 } path ? Path.GetFileName(path) : "";
}
