namespace Sinkhole.Ads;

/// <summary>The second ad network's placement identifiers (two decimal numbers joined by an underscore).</summary>
public static class PlacementIds
{
#pragma warning disable IDE1006 // the placements' own names
    public const string interstitalID_AudienceNetwork = "480271936515408_480274273181841";
    public const string rewardvideoID_AudienceNetwork = "480271936515408_480275206515081";

    /// <summary>The house-ad catalogue's app identifier; sent empty.</summary>
    public const string zorvAds_AppId = "";
#pragma warning restore IDE1006
}
