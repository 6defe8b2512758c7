using System.Globalization;
using Sinkhole.Platform.Video;

namespace Sinkhole.Ads;

/// <summary>What one sync's video downloads came to, for its one summary line. Main thread.</summary>
internal sealed class DownloadTally(HouseAdCacheRoom room, IVideoDecoding video)
{
    private string _firstRefusal = "";

    public HouseAdCacheRoom Room { get; } = room;

    /// <summary>The video facility of the sync's start, which checks each download.</summary>
    public IVideoDecoding Video { get; } = video;

    public int InFlight { get; set; }
    public int Downloaded { get; set; }
    public int Failed { get; set; }
    public int Refused { get; private set; }
    public int NoRoom { get; set; }

    /// <summary>A download ran out of room: no more start in this sync.</summary>
    public bool Full { get; set; }

    public void Refuse(string name, string why)
    {
        if (Refused++ == 0)
            _firstRefusal = $"{ZorvAdsManager.Printable(name)}: {why}";
    }

    /// <summary>"3 downloaded, 1 refused (x.mp4: sent as 'text/html', not as a video), 2 left for want of room", or "" when nothing was tried.</summary>
    public string Summary()
    {
        var parts = new List<string>(5);
        if (Downloaded > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Downloaded} downloaded"));
        if (Failed > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Failed} failed"));
        if (Refused > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Refused} refused (first: {_firstRefusal})"));
        if (NoRoom > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{NoRoom} left for want of room in the cache"));
        return string.Join(", ", parts);
    }
}
