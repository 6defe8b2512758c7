/*
 * Runs the house-ad manager against a cache folder and a local server, and compares the files,
 * requests and download events that result. A launch takes its games from the cache as it stands;
 * a sync, made only when there is a network, refreshes that cache for the launch after. Most tests
 * therefore fill the cache or the server first, launch and let the downloads finish, and then
 * launch again without a network to see what was kept.
 */
using Sinkhole.Ads;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>The catalogue and video cache: what a launch reads from it, and what the sync writes into it.</summary>
public sealed class CatalogueCacheTests : IDisposable
{
    /// <summary>
    /// Priority is 0 here; the one test that expects an advert on screen raises it to 1 before
    /// launching.
    /// </summary>
    private readonly HouseAdFixture _f = new() { Priority = 0 };

    public void Dispose() => _f.Dispose();

    [Fact]
    public void CachedCatalogue_GivesEveryRecordInOrder_AndOnlyCachedVideosHaveAPath()
    {
        // The second record has an empty android id and a video that is not cached. It is still
        // listed, with the id left empty and a null path.
        _f.CacheCatalogue(Catalogue(("First", "io.a.first", "one.mp4"), ("Second", "", "two.mp4")));
        _f.CacheVideo("one.mp4");
        ZorvAdsManager m = _f.Launch(network: false);
        Assert.Equal(["First", "Second"], m.adsDetails.Select(d => d.game_title));
        Assert.Equal(["io.a.first", ""], m.adsDetails.Select(d => d.android_id));
        Assert.Equal(Path.Combine(_f.CacheDir, "one.mp4"), m.adsDetails[0].video_path);
        Assert.Null(m.adsDetails[1].video_path);
    }

    [Fact]
    public void FirstLaunch_HasNoGamesAndShowsNothing_ThenFillsTheCache()
    {
        _f.Priority = 1;
        _f.ServeCatalogue(Catalogue(("First", "io.a.first", "one.mp4"), ("Second", "io.a.second", "two.mp4")));
        _f.ServeVideo("one.mp4", [1, 2, 3]);
        _f.ServeVideo("two.mp4", [4, 5]);
        ZorvAdsManager m = _f.Launch();
        Assert.Empty(m.adsDetails);
        Assert.Empty(_f.Views);
        // Three downloads: the catalogue and the two videos it names.
        _f.RunDownloads(3);
        // Sorted, so the test does not depend on which video finishes first.
        Assert.Equal(["adsData.json", "one.mp4", "two.mp4"], _f.Downloads("ok").Order());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(_f.CacheDir, "one.mp4")));
        // Compares the whole folder, so a partial or temporary file left behind would fail here as
        // well.
        Assert.Equal(["adsData.json", "one.mp4", "two.mp4"], Directory.GetFiles(_f.CacheDir).Select(Path.GetFileName).Order());
        // The refreshed cache is for the next launch.
        Assert.Empty(m.adsDetails);
        Assert.Empty(_f.Views);

        ZorvAdsManager next = _f.Launch(network: true);
        Assert.Equal(2, next.adsDetails.Count);
        Assert.Single(_f.Views);
    }

    [Fact]
    public void CatalogueRequest_CarriesAnEmptyAppid_AndCachedVideosAreNotDownloadedAgain()
    {
        // The cached text differs from the byte the server offers, so a needless download would
        // show in the file's content as well as in the request list.
        _f.CacheVideo("one.mp4", "kept");
        _f.ServeCatalogue(Catalogue(("First", "io.a.first", "one.mp4"), ("Second", "io.a.second", "two.mp4")));
        _f.ServeVideo("one.mp4", [9]);
        _f.ServeVideo("two.mp4", [4, 5]);
        _f.Launch();
        _f.RunSync();
        Assert.Equal("/ManageVideos/Services/ManageAds.php?appid=", _f.Server.Requests[0]);
        Assert.DoesNotContain("/ManageVideos/AllIcons/one.mp4", _f.Server.Requests);
        Assert.Contains("/ManageVideos/AllIcons/two.mp4", _f.Server.Requests);
        Assert.Equal(["adsData.json", "two.mp4"], _f.Downloads("ok").Order()); // no event for a download not started
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_f.CacheDir, "one.mp4")));
    }

    [Fact]
    public void EmptyArray_StartsNoDownload_AndGivesNoGamesNextLaunch()
    {
        // The old catalogue names a video that is not in the cache, so the single request expected
        // below also shows that a sync does not fetch videos for records the new catalogue has
        // dropped.
        _f.CacheCatalogue(Catalogue(("Old", "io.a.old", "old.mp4")));
        _f.ServeCatalogue("[]");
        _f.Launch();
        _f.RunDownloads(1);
        Assert.Equal(["adsData.json"], _f.Downloads("ok"));
        Assert.Single(_f.Server.Requests);
        // An empty array is a valid catalogue and replaces the old one, unlike the failed
        // downloads in the next test.
        Assert.Empty(_f.Launch(network: false).adsDetails);
    }

    [Theory]
    [InlineData("cut half way")]
    [InlineData("server error")]
    [InlineData("not a catalogue")]
    [InlineData("an object, not an array")]
    public void FailedCatalogueDownload_LeavesTheOldCatalogueIntact_AndDownloadsNoVideo(string how)
    {
        string old = Catalogue(("Old", "io.a.old", "old.mp4"));
        _f.CacheCatalogue(old);
        string fresh = Catalogue(("New", "io.a.new", "new.mp4"), ("Newer", "io.a.newer", "newer.mp4"));
        switch (how)
        {
            case "cut half way":
                _f.ServeCatalogue(fresh, cutAfter: fresh.Length / 2);
                break;
            case "server error":
                _f.ServeCatalogue("oops", status: 500);
                break;
            // In this case and the next the transfer itself succeeds, but the text is not a JSON
            // array. It counts as a failed download, so the content has to be checked before the
            // cached catalogue is replaced.
            case "not a catalogue":
                _f.ServeCatalogue("<html>maintenance</html>");
                break;
            default:
                _f.ServeCatalogue("{\"gametitle\":\"x\"}");
                break;
        }
        // The video is there to be had, so only the rule against fetching after a failed catalogue
        // keeps the requests at one.
        _f.ServeVideo("new.mp4", [1]);
        _f.Launch();
        _f.RunDownloads(1);
        Assert.Equal(["adsData.json"], _f.Downloads("failed"));
        Assert.Equal(old, File.ReadAllText(_f.CatalogueFile));
        Assert.Equal(["adsData.json"], Directory.GetFiles(_f.CacheDir).Select(Path.GetFileName));
        Assert.Single(_f.Server.Requests);
        Assert.Equal(["Old"], _f.Launch(network: false).adsDetails.Select(d => d.game_title));
    }

    [Fact]
    public void FailedCatalogueDownload_OnAFirstLaunch_SaysSoInOneLine()
    {
        _f.ServeCatalogue("oops", status: 500);
        using var log = new Support.LogCapture();
        _f.Launch();
        _f.RunSync();
        Assert.Contains("HTTP 500", Assert.Single(log.Problems), StringComparison.Ordinal);
        // With nothing cached beforehand, a failed sync does not even create the folder.
        Assert.False(Directory.Exists(_f.CacheDir));
    }

    [Fact]
    public void VideoCutHalfWay_LeavesNoFileUnderItsName_AndTheNextSyncDownloadsIt()
    {
        // The bytes repeat every 256 values, ending at 159 for index 3999, and the first transfer
        // stops after 1500 of the 4000.
        byte[] video = [.. Enumerable.Range(0, 4000).Select(i => (byte)i)];
        _f.ServeCatalogue(Catalogue(("First", "io.a.first", "one.mp4")));
        _f.ServeVideo("one.mp4", video, cutAfter: 1500);
        _f.Launch();
        _f.RunDownloads(2);
        Assert.Equal(["one.mp4"], _f.Downloads("failed"));
        Assert.Equal(["adsData.json"], Directory.GetFiles(_f.CacheDir).Select(Path.GetFileName));
        // The record stays in the catalogue without a path, so a launch in between never gets half
        // a video.
        Assert.Null(_f.Launch(network: false).adsDetails[0].video_path);

        _f.ServeVideo("one.mp4", video);
        _f.Launch();
        _f.RunDownloads(2);
        // Both syncs fetched the catalogue, yet it is expected once, so this list does not reach
        // back to the first sync.
        Assert.Equal(["adsData.json", "one.mp4"], _f.Downloads("ok").Order());
        Assert.Equal(video, File.ReadAllBytes(Path.Combine(_f.CacheDir, "one.mp4")));
    }

    [Theory]
    [InlineData("[{\"gametitle\": \"Cut")]
    [InlineData("{\"AdsList\": []}")]
    [InlineData("\u0000\u0001binary")]
    public void UnreadableCacheAtStartUp_GivesNoGamesAndOneLogLine_AndStaysForTheNextSync(string text)
    {
        // A readable catalogue goes first, to show that this cache file is the one a launch reads.
        // The empty list further down then comes from the bad text and not from a wrong path.
        _f.CacheCatalogue(Catalogue(("Earlier", "io.a.e", "e.mp4")));
        ZorvAdsManager first = _f.Launch(network: false);
        Assert.Single(first.adsDetails);
        _f.CacheCatalogue(text);
        // Opened after the first launch, so only lines from the launch that meets the bad text are
        // counted.
        using var log = new Support.LogCapture();
        ZorvAdsManager m = _f.Launch(network: false);
        Assert.Empty(m.adsDetails);
        Assert.Single(log.Problems);
        Assert.Equal(text, File.ReadAllText(_f.CatalogueFile));
    }

    [Fact]
    public void NoNetwork_NoSync_CacheAsItWas()
    {
        string old = Catalogue(("Old", "io.a.old", "old.mp4"));
        _f.CacheCatalogue(old);
        // An empty array would replace the old catalogue if a sync ran, so the unchanged file
        // below shows that none did.
        _f.ServeCatalogue("[]");
        _f.Launch(network: false);
        _f.Step(30);
        Assert.Empty(_f.Server.Requests);
        Assert.Equal(old, File.ReadAllText(_f.CatalogueFile));
    }
}
