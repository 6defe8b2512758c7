namespace Sinkhole.Ads;

/// <summary>The two forms of the house-ad view.</summary>
public enum ZorvAdsType
{
    FullScreen = 0,
    SmallScreen = 1,
}
