using Sinkhole.Ads;

namespace Sinkhole.Engagement;

/// <summary>
/// Asks for the store-rating prompt after a won run, on a random draw weighted by the rate priority: with
/// priority P it is asked for when a draw from 0 to 9 is a multiple of P (1: always; 10 or more: one win in ten; 0: never).
/// </summary>
public static class NativeRateManager
{
    /// <summary>The gated request; returns at once (the dialog opens a frame later).</summary>
    public static void RequestReview()
    {
        if (FrequencyGate.Passes(AdsCoreData.RatePriority))
            Request();
    }

    public static void Request() => NativeAndroidRate.RequestReview();
}
