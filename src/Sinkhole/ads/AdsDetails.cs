namespace Sinkhole.Ads;

#pragma warning disable IDE1006 // the game's own names for these members
/// <summary>One promoted game as the game uses it: the record's texts and the cached video's full path.</summary>
public sealed class AdsDetails(string gameTitle, string androidID, string iosID, string? videoPath)
{
    public string game_title = gameTitle;
    public string android_id = androidID;
    public string ios_id = iosID;

    /// <summary>Full path of the video in the cache directory; null when the video is not on the device.</summary>
    public string? video_path = videoPath;
}
#pragma warning restore IDE1006
