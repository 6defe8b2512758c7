using System.Collections;
using Sinkhole.Game;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Ads;

/// <summary>
/// One advert over the game at a time, and none over play. A house advert asked for while a network advert covers
/// the window waits for it to close, and the splash asked for while a house advert is up waits for that (and for
/// the notice its play button may leave, so the notice is read in full). Whether the player has started playing
/// is asked when an advert would go on the window, not when it was asked for: once the session's first touch has
/// happened, a start-up advert not yet on screen is dropped (one log line), since one that lands on a drag only
/// gets in the way. Main thread only.
/// </summary>
internal static class AdvertOrder
{
    /// <summary>A network advert (splash, interstitial, rewarded video) covers the window.</summary>
    public static bool NetworkAdvertUp => AdvertView.IsShowing;

    /// <summary>The full-screen house advert is on the window.</summary>
    public static bool HouseAdvertUp
    {
        get
        {
            foreach (ZorvAdsAction view in Objects.FindAll<ZorvAdsAction>())
            {
                if (view.AdsType == ZorvAdsType.FullScreen && !view.SceneObject.IsDestroyPending)
                    return true;
            }
            return false;
        }
    }

    /// <summary>What the splash waits for: the house advert, then the notice its play button may leave behind.</summary>
    public static bool HouseAdvertOrItsNoticeUp => HouseAdvertUp || StoreNotice.AnswerPending || StoreNotice.Current is not null;

    /// <summary>The player has made a run's first move in this session (in any scene load so far).</summary>
    public static bool PlayStarted => GameController.FirstTouchDone;

    /// <summary>Asked as <paramref name="what"/> is about to go on the window: false, with its one log line, once
    /// play has started.</summary>
    public static bool StillWanted(string what)
    {
        if (!PlayStarted)
            return true;
        Log.Info($"ads: {what} dropped, the player has started playing");
        return false;
    }

    /// <summary>Runs <paramref name="show"/> once <paramref name="covered"/> no longer holds, unless play has started
    /// by then (a line in the log says which).</summary>
    public static IEnumerator WhenUncovered(Func<bool> covered, string what, string by, Action show)
    {
        Log.Info($"ads: {what} waits for the {by} on the window");
        while (covered())
        {
            // Nothing to wait for once play has started: it would be dropped when uncovered anyway.
            if (!StillWanted(what))
                yield break;
            yield return null;
        }
        if (StillWanted(what))
            show();
    }
}
