/*
 * Carries the parsed priorities to GetAdsDataFromApi, which copies them into AdsCoreData.
 */
namespace Sinkhole.Ads;

public sealed partial class MonetizationManager
{
    /// <summary>The body of the ads-configuration reply.</summary>
    public sealed class ApiDetails
    {
#pragma warning disable IDE1006 // the reply's member names
        public int ratepriority;
        /// <summary>
        /// Reaches FrequencyGate through AdsCoreData.AdsPriority when ShowInterstitialAd runs.
        /// </summary>
        public int adspriority;
        public int zorvadspriority;
#pragma warning restore IDE1006
    }
}
