using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Ads;

#pragma warning disable IDE1006 // the scene's field names
/// <summary>
/// Owns the house-ad catalogue. Published once per process and kept across scene loads; a copy made by a later
/// load destroys itself. Its first-frame hook (so once per process) builds <see cref="adsDetails"/> from the cache
/// an earlier launch left, may show the full-screen house advert from it, then refreshes the cache from the web
/// service in the background; what the refresh brings is used from the next launch on. Main thread only.
/// </summary>
public sealed partial class ZorvAdsManager : Behaviour
{
    private static ZorvAdsManager? _instance;

    static ZorvAdsManager() => ProcessState.Register(static () => _instance = null);

    /// <summary>The published manager.</summary>
    public static ZorvAdsManager? Instance => _instance;

    /// <summary>The full-screen view, copied at the scene root.</summary>
    public Template? fullscreenAdTemplate;

    /// <summary>The small view, copied under a given parent.</summary>
    public Template? smallscreenAdTemplate;

    /// <summary>The promoted games known to this process, replaced as a whole from the cache.</summary>
    public List<AdsDetails> adsDetails = [];

    protected override void OnCreate()
    {
        if (_instance is not null && _instance.IsAlive)
        {
            Objects.Destroy(SceneObject);
            return;
        }
        _instance = this;
        Objects.KeepAcrossLoads(SceneObject);
    }

    protected override void OnStart()
    {
        if (_instance != this)
            return;
        InitializeAdsFromCache();
        ShowFullscreenAd(true);
        SyncAds();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Rebuilds <see cref="adsDetails"/> from the cached catalogue; without one the list stays as it is.</summary>
    private void InitializeAdsFromCache()
    {
        string path = AdsData.JsonFilePathInDevice;
        if (!File.Exists(path))
            return;
        adsDetails = [];
        // A cache that does not read as a catalogue gives no games; the file stays for the next sync to replace.
        CatalogueRead? read = GetJsonFileFromCache(path);
        if (read is null)
            return;
        foreach (AdsDetail d in read.Kept)
            adsDetails.Add(new AdsDetails(d.gametitle, d.androidid, d.iosid, GetFilePathInDevice(d.videoname)));
    }

    /// <summary>
    /// The cached catalogue as read, or null when it is missing or unreadable. The sync stores only the kept
    /// records, so the file is small; a larger one (a copy from elsewhere) is not read in the first frame.
    /// </summary>
    private static CatalogueRead? GetJsonFileFromCache(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024);
            if (stream.Length > MaxCachedCatalogueBytes)
            {
                Log.Warning($"house ads: the cached catalogue is {stream.Length} bytes, more than {MaxCachedCatalogueBytes}; not read, the next sync replaces it");
                return null;
            }
            return HouseAdCatalogueReader.TryRead(stream, "the cached house-ad catalogue", out CatalogueRead? read) ? read : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"house ads: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The cached file's full path, or null when it is missing or the name is not a plain file name.</summary>
    private static string? GetFilePathInDevice(string? fileName)
    {
        if (!HouseAdNames.IsPlainFileName(fileName) || !CheckFileIsExsistInDevice(fileName!, true))
            return null;
        return Path.Combine(AdsData.ZorvAdsRootDirInDevice, fileName!);
    }

    /// <summary>Whether a file exists: with <paramref name="isFileName"/> a name inside the cache directory, else a full path.</summary>
    private static bool CheckFileIsExsistInDevice(string path, bool isFileName)
    {
        if (isFileName)
            return HouseAdNames.IsPlainFileName(path) && File.Exists(Path.Combine(AdsData.ZorvAdsRootDirInDevice, path));
        return File.Exists(path);
    }
}
#pragma warning restore IDE1006
