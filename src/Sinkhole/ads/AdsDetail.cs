namespace Sinkhole.Ads;

#pragma warning disable IDE1006 // members carry the catalogue's own names
/// <summary>One record of the house-ad catalogue as the web service sends it; members are matched by name.</summary>
public sealed class AdsDetail
{
    /// <summary>Title of the promoted game, shown on the advert.</summary>
    public string gametitle = "";

    /// <summary>The promoted game's package name, used in its store link; empty keeps the record from being shown.</summary>
    public string androidid = "";

    /// <summary>Its identifier in the other mobile store; carried along, unused here.</summary>
    public string iosid = "";

    /// <summary>File name of the promotional video: where to download it from and its name in the cache.</summary>
    public string videoname = "";
}
#pragma warning restore IDE1006
