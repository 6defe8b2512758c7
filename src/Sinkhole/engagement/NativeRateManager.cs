using Sinkhole.Ads;

namespace Sinkhole.Engagement;

/// <summary>
/// Asks for the store-rating prompt when the player moves on from a won run (Next Level), on a random draw
/// weighted by the rate priority: with priority P it is asked for when a draw from 0 to 9 is a multiple of P (1:
/// always; 10 or more: one press in ten; 0: never).
/// </summary>
public static class NativeRateManager
{
    /// <summary>The gated request; returns at once (the dialog opens a frame later), true when the draw asked for
    /// it (the dialog may still stay shut: an earlier answer, no plugin).</summary>
    public static bool RequestReview()
    {
        if (!FrequencyGate.Passes(AdsCoreData.RatePriority))
            return false;
        Request();
        return true;
    }

    public static void Request() => NativeAndroidRate.RequestReview();
}
