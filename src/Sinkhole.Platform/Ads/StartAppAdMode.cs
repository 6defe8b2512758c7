namespace Sinkhole.Platform.Ads;

/// <summary>What a first-network ad object loads. The numbers are the network's own.</summary>
public enum StartAppAdMode
{
    VideoInterstitial = 3,
    RewardedVideo = 4,
}
