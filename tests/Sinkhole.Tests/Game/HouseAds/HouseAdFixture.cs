using System.Diagnostics;
using System.Text;
using Sinkhole.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;
using Sinkhole.Platform.UI;
using Sinkhole.Platform.Video;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// A fresh process for house adverts: a data directory of its own (inside a parent folder, so a file that escapes
/// the cache shows), a loopback web service, a fake video decoder and URL opener, and a recorder of events.
/// <see cref="Launch"/> starts the game's manager as a launch of the game does; a second call is the next launch.
/// </summary>
internal sealed class HouseAdFixture : IDisposable
{
    public const string CataloguePath = "/ManageVideos/Services/ManageAds.php";
    public const string VideosPath = "/ManageVideos/AllIcons/";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public HouseAdFixture()
    {
        Parent = Directory.CreateTempSubdirectory("sinkhole-houseads-").FullName;
        DataDir = Path.Combine(Parent, "data");
        Directory.CreateDirectory(DataDir);
        Reset();
    }

    public string Parent { get; }
    public string DataDir { get; }
    public string CacheDir => Path.Combine(DataDir, "ZorvAds");
    public string CatalogueFile => Path.Combine(CacheDir, "adsData.json");
    public ContentServer Server { get; } = new();
    public FakeVideoDecoding Video { get; private set; } = new();
    public FakeUrlOpener Opener { get; private set; } = new();
    public EventRecorder Events { get; private set; } = new();
    public ZorvAdsManager? Manager { get; private set; }

    /// <summary>Another web service to launch against (null: <see cref="Server"/>).</summary>
    public Uri? ServiceUrl { get; set; }

    /// <summary>The house-ad priority stored before the launch (the service's reply sets it in the game).</summary>
    public int Priority { get; set; } = 1;

    public void Dispose()
    {
        ProcessState.Reset();
        Server.Dispose();
        try
        {
            Directory.Delete(Parent, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts a process: fresh engine state, the facilities, the stored priority, then the manager and its
    /// first frame; <paramref name="before"/> adds what the game scene makes before the manager.</summary>
    public ZorvAdsManager Launch(bool network = true, Action? before = null)
    {
        Reset();
        if (!network)
            Facilities.Network = new FakeNetwork { Up = false };
        Prefs.SetInt("ZorvAdsPriority", Priority);
        before?.Invoke();
        Manager = new SceneObject("ZorvAdsManager").AddComponent<ZorvAdsManager>(m =>
        {
            m.fullscreenAdTemplate = HouseAdViews.FullScreen();
            m.smallscreenAdTemplate = HouseAdViews.SmallScreen();
        });
        Step();
        return Manager;
    }

    public void ServeCatalogue(string json, int status = 200, int? cutAfter = null) => Server.Serve(CataloguePath, json, status, cutAfter);

    public void ServeVideo(string name, byte[] body, int? cutAfter = null, string? contentType = "video/mp4") =>
        Server.Serve(VideosPath + name, body, 200, cutAfter, contentType);

    public static string Catalogue(params (string Title, string Id, string Video)[] records)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < records.Length; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append("{\"gametitle\":").Append(Quote(records[i].Title))
                .Append(",\"androidid\":").Append(Quote(records[i].Id))
                .Append(",\"iosid\":\"1\",\"videoname\":").Append(Quote(records[i].Video)).Append('}');
        }
        return sb.Append(']').ToString();
    }

    public static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    public void CacheCatalogue(string json)
    {
        Directory.CreateDirectory(CacheDir);
        File.WriteAllText(CatalogueFile, json);
    }

    public void CacheVideo(string name, string content = "video")
    {
        Directory.CreateDirectory(CacheDir);
        File.WriteAllText(Path.Combine(CacheDir, name), content);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(1f / 60f);
    }

    /// <summary>Runs frames until the sync's downloads have all reported (or the patience runs out).</summary>
    public void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException("the house-ad sync did not finish in time");
            Step();
            Thread.Sleep(2);
        }
        Step(2);
    }

    /// <summary>Runs until <paramref name="count"/> download events have come.</summary>
    public void RunDownloads(int count) => RunUntil(() => Events.Named("download").Count() >= count);

    /// <summary>Runs until the sync has ended: all its downloads done, or its catalogue failed.</summary>
    public void RunSync() => RunUntil(() => Events.Named("houseAdSync").Any() || Downloads("failed").Contains("adsData.json"));

    public List<string> Downloads(string result) =>
        [.. Events.Named("download").Where(f => f["result"] == result).Select(f => f["name"])];

    /// <summary>The views on screen now.</summary>
    public List<ZorvAdsAction> Views => Objects.FindAll<ZorvAdsAction>();

    /// <summary>Every file and folder below the parent folder, relative to it.</summary>
    public List<string> AllFiles() =>
        [.. Directory.EnumerateFileSystemEntries(Parent, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Parent, p)).Order(StringComparer.Ordinal)];

    public Button Button(ZorvAdsAction view, string name) =>
        view.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == name);

    private void Reset()
    {
        ProcessState.Reset();
        Log.ToStandardError = false;
        DataDirectory.Current = DataDir;
        Prefs.OpenDirectory(DataDir);
        WebService.BaseUrl = ServiceUrl ?? Server.BaseUrl;
        Video = new FakeVideoDecoding();
        Opener = new FakeUrlOpener("market", "https");
        Events = new EventRecorder();
        Facilities.Video = Video;
        Facilities.UrlOpener = Opener;
        EventStream.Sink = Events;
    }
}
