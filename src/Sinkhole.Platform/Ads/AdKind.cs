namespace Sinkhole.Platform.Ads;

/// <summary>The kinds of advert the sandbox networks serve.</summary>
public enum AdKind
{
    Splash,
    Interstitial,
    Rewarded,
}
