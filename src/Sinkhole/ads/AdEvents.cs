/*
 * Emits one event when a network advert is shown and one when it closes, each with the network's
 * enum name and the advert kind; the Audience Network wrappers call it from their impression and
 * close callbacks.
 */
using Sinkhole.App;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Ads;

/// <summary>The <c>--events</c> lines of network adverts: shown, and closed (with the reward for rewarded videos).</summary>
internal static class AdEvents
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    public static void Shown(MonetizationNetwork network, string kind) =>
        EventStream.Emit(EventNames.AdShown, ("network", network.ToString()), ("kind", kind));

    public static void Closed(MonetizationNetwork network, string kind) =>
        EventStream.Emit(EventNames.AdClosed, ("network", network.ToString()), ("kind", kind));

    /// <summary>
    /// A bool second argument picks this overload, which sets the kind to "rewarded" itself; reward
    /// is written even when false, whereas the string overload emits no reward field.
    /// </summary>
    public static void Closed(MonetizationNetwork network, bool reward) =>
        EventStream.Emit(EventNames.AdClosed, ("network", network.ToString()), ("kind", Rewarded), ("reward", reward));
}
