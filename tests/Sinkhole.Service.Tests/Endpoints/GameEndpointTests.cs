/*
 * Tests the game-facing replies over real HTTP: the ads configuration, the house-ad catalogue and
 * the video files, plus the health check and the first start. xUnit builds a new instance for each
 * test case, so InitializeAsync gives that case its own service and data folder, and a change made
 * in one test can't leak into another. Tests ask through Get, change data through the service's
 * Store, then ask again and compare exact bytes, status codes and caching headers. Two queues on
 * RunningService, Requests and Shown, let them check what the service logged or displayed.
 */
using System.Net;
using System.Net.Http.Headers;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.Tests.Endpoints;

/// <summary>The game's three endpoints over HTTP, served from a store that imported the shipped content.</summary>
public sealed class GameEndpointTests : IAsyncLifetime
{
    private RunningService _service = null!;

    public async Task InitializeAsync() => _service = await RunningService.Start();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Sends a GET for a path relative to the service's root, query string included. With a tag it
    /// becomes a conditional request, which is answered 304 while the content still has that tag.
    /// The header is added without validation, so the tag goes out exactly as the caller gave it,
    /// quotes included.
    /// </summary>
    private Task<HttpResponseMessage> Get(string path, string? ifNoneMatch = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, _service.BaseAddress + path);
        if (ifNoneMatch is not null)
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return _service.Client.SendAsync(request);
    }

    /// <summary>
    /// A known game, an unknown one and an empty appid get the same text here, because no game has
    /// priorities of its own yet. The comparison is on the exact string, so a change in member
    /// order or spacing fails it too.
    /// </summary>
    [Theory]
    [InlineData("io.sinkhole.game")]
    [InlineData("com.example.unknown")]
    [InlineData("")]
    public async Task TheAdsConfiguration_IsTheBytesTheFileHeld(string appid)
    {
        using HttpResponseMessage reply = await Get("ManageAds/Services/ManageAds.php?appid=" + appid);
        Assert.Equal("""[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""", await reply.Content.ReadAsStringAsync());
        Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
        Assert.Equal("public, max-age=60", reply.Headers.CacheControl?.ToString());
    }

    /// <summary>
    /// 56 is the byte count of the JSON reply
    /// [{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]. An attribute can hold only
    /// constants, so -1 marks the row whose length is read from disk when the test runs.
    /// </summary>
    [Theory]
    [InlineData("ManageAds/Services/ManageAds.php?appid=io.sinkhole.game", 56)]
    [InlineData("ManageVideos/AllIcons/marble_drift.mp4", -1)] // the shipped clip's length
    public async Task AHeadRequest_GetsTheHeadersOfTheReply_WithoutItsBody(string path, long length)
    {
        if (length < 0)
            length = new FileInfo(Path.Combine(new ServiceOptions().ContentFolder, "ManageVideos", "AllIcons", "marble_drift.mp4")).Length;
        using HttpResponseMessage reply = await _service.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, _service.BaseAddress + path));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // A HEAD reply still announces the length that a GET would send, although the body read
        // below is empty.
        Assert.Equal(length, reply.Content.Headers.ContentLength);
        Assert.NotNull(reply.Headers.ETag);
        Assert.Empty(await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task TheCatalogue_HoldsTheSampleRecords_InTheGamesMemberOrder()
    {
        using HttpResponseMessage reply = await Get("ManageVideos/Services/ManageAds.php?appid=");
        // The expected text fixes both the order of the records and the order of members within a
        // record: gametitle, androidid, iosid, videoname. The ids are strings, iosid too, so they
        // must stay quoted.
        Assert.Equal(
            """[{"gametitle":"Marble Drift","androidid":"io.sinkhole.marbledrift","iosid":"6502000001","videoname":"marble_drift.mp4"},"""
            + """{"gametitle":"Tile Tumble","androidid":"io.sinkhole.tiletumble","iosid":"6502000002","videoname":"tile_tumble.mp4"},"""
            + """{"gametitle":"Garden Grow","androidid":"io.sinkhole.gardengrow","iosid":"6502000003","videoname":"garden_grow.mp4"}]""",
            await reply.Content.ReadAsStringAsync());
        Assert.Equal("public, max-age=300", reply.Headers.CacheControl?.ToString());
        // The log line puts the appid in quotes, so an empty one is still visible as "". Only the
        // start of the line is compared, which leaves whatever follows the status free to vary.
        Assert.Contains(_service.Requests, line => line.StartsWith("GET /ManageVideos/Services/ManageAds.php appid=\"\" -> 200", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks one tag through its life: the first reply hands it out, an unchanged store answers it
    /// with 304 and no body, and after the change the same tag brings a full 200 with a new tag.
    /// Without the new tag, a client that revalidates would keep the old priorities.
    /// </summary>
    [Fact]
    public async Task AChangeInTheStore_ReachesTheNextRequest_WithANewEntityTag()
    {
        const string path = "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game";
        using HttpResponseMessage first = await Get(path);
        string tag = first.Headers.ETag!.Tag;
        using (HttpResponseMessage same = await Get(path, tag))
        {
            Assert.Equal(HttpStatusCode.NotModified, same.StatusCode);
            Assert.Empty(await same.Content.ReadAsByteArrayAsync());
        }

        // Only the middle value differs from the shipped 3, 2, 5, so adspriority turns from 2 to 1
        // in the next reply. The service isn't restarted in between, so the reply has to follow
        // the store while running.
        await _service.Store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "anna");
        using HttpResponseMessage changed = await Get(path, tag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Equal("""[{"ratepriority":3,"adspriority":1,"zorvadspriority":5}]""", await changed.Content.ReadAsStringAsync());
        Assert.NotEqual(tag, changed.Headers.ETag!.Tag);
        using HttpResponseMessage other = await Get("ManageAds/Services/ManageAds.php?appid=com.example.unknown");
        // The change was stored for one appid, so a stranger still gets the common values with
        // adspriority 2.
        Assert.Equal("""[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""", await other.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Covers three readers of the catalogue. The game with a list of its own gets exactly that
    /// list, without the studio-wide records. An empty appid gets the studio-wide list without the
    /// game's ad. A game that is itself promoted studio-wide doesn't get the ad for itself.
    /// </summary>
    [Fact]
    public async Task AGamesOwnCatalogue_ReachesThatGameOnly_AndTextsAreEscaped()
    {
        using (var video = new MemoryStream([1, 2, 3]))
            await _service.Store.AddVideo("rope.mp4", video, "anna");
        await _service.Store.AddHouseAd(CatalogueScope.Of("io.sinkhole.game"), new HouseAd(0, "Rope \"Run\" <b>", "io.sinkhole.roperun", "", "rope.mp4"), "anna");

        using HttpResponseMessage own = await Get("ManageVideos/Services/ManageAds.php?appid=io.sinkhole.game");
        Assert.Equal("""[{"gametitle":"Rope \u0022Run\u0022 \u003Cb\u003E","androidid":"io.sinkhole.roperun","iosid":"","videoname":"rope.mp4"}]""",
            await own.Content.ReadAsStringAsync());
        using HttpResponseMessage studio = await Get("ManageVideos/Services/ManageAds.php?appid=");
        Assert.DoesNotContain("rope.mp4", await studio.Content.ReadAsStringAsync());
        using HttpResponseMessage promoted = await Get("ManageVideos/Services/ManageAds.php?appid=io.sinkhole.tiletumble");
        Assert.DoesNotContain("io.sinkhole.tiletumble", await promoted.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Apart from the first two rows, the names try to leave the video folder or bend the name. The
    /// plain .. is folded away by the client's Uri before sending, so that row really asks for the
    /// parent path. %2F and %5C stay encoded on the way and reach the service as part of the name.
    /// An encoded null character is answered 400, not 404.
    /// </summary>
    [Theory]
    [InlineData("marble_drift.mp4", 200)]
    [InlineData("missing.mp4", 404)]
    [InlineData("..", 404)]
    [InlineData("%2e%2e", 404)]
    [InlineData("..%2F..%2Fsinkhole.db", 404)]
    [InlineData("..%5C..%5Csinkhole.db", 404)]
    [InlineData("%2Fetc%2Fpasswd", 404)]
    [InlineData("-marble_drift.mp4", 404)]
    [InlineData("marble_drift.mp4%00.txt", 400)]
    public async Task Videos_AreServedByTheirCatalogueNameOnly(string name, int status)
    {
        using HttpResponseMessage reply = await Get("ManageVideos/AllIcons/" + name);
        Assert.Equal(status, (int)reply.StatusCode);
        // The refused names are checked by status alone; the rest applies to the shipped clip,
        // whose bytes must equal the file in the content folder.
        if (status != 200)
            return;
        byte[] shipped = File.ReadAllBytes(Path.Combine(new ServiceOptions().ContentFolder, "ManageVideos", "AllIcons", name));
        Assert.Equal(shipped, await reply.Content.ReadAsByteArrayAsync());
        Assert.Equal("video/mp4", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal("public, max-age=3600", reply.Headers.CacheControl?.ToString());
        using HttpResponseMessage again = await Get("ManageVideos/AllIcons/" + name, reply.Headers.ETag!.Tag);
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
    }

    /// <summary>
    /// Having the file in the store isn't enough: the name must stand in a catalogue. One game's
    /// own catalogue suffices, although the request for a video carries no appid. The second half
    /// shows the reverse: taking the ad off the studio-wide list makes its clip 404.
    /// </summary>
    [Fact]
    public async Task AStoredVideo_IsServedOnlyWhileACatalogueNamesIt()
    {
        using (var bytes = new MemoryStream([1, 2, 3, 4]))
            await _service.Store.AddVideo("unlisted.mp4", bytes, "test");
        using (HttpResponseMessage unlisted = await Get("ManageVideos/AllIcons/unlisted.mp4"))
            Assert.Equal(HttpStatusCode.NotFound, unlisted.StatusCode);

        await _service.Store.AddHouseAd(CatalogueScope.Of("io.sinkhole.game"), new HouseAd(0, "Listed", "io.sinkhole.listed", "", "unlisted.mp4"), "test");
        using (HttpResponseMessage listed = await Get("ManageVideos/AllIcons/unlisted.mp4"))
            Assert.Equal([1, 2, 3, 4], await listed.Content.ReadAsByteArrayAsync());

        // RemoveHouseAd works by id, which the store gave the record on import, so the ad is
        // looked up by its video name first.
        HouseAd marble = (await _service.Store.Catalogue(CatalogueScope.StudioWide)).First(a => a.VideoName == "marble_drift.mp4");
        await _service.Store.RemoveHouseAd(CatalogueScope.StudioWide, marble.Id, "test");
        using (HttpResponseMessage dropped = await Get("ManageVideos/AllIcons/marble_drift.mp4"))
            Assert.Equal(HttpStatusCode.NotFound, dropped.StatusCode);
    }

    /// <summary>
    /// The body is compared as a whole, with reason present as null while the store is up. The
    /// reply is marked no-store, so no cache can answer with an outdated state, and a HEAD request
    /// has to work as well.
    /// </summary>
    [Fact]
    public async Task Healthz_Says200WithTheStoresState()
    {
        using HttpResponseMessage reply = await Get("healthz");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("""{"replies":"served","store":"up","reason":null}""", await reply.Content.ReadAsStringAsync());
        Assert.Equal("no-store", reply.Headers.CacheControl?.ToString());
        using HttpResponseMessage head = await _service.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, _service.BaseAddress + "healthz"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
    }

    [Fact]
    public async Task TheFirstStart_ShowsAOneTimePasswordOnce_ThatSignsIn()
    {
        string line = Assert.Single(_service.Shown);
        // Takes what stands between "one-time password " and the next space, so the wording of the
        // shown line is part of what this test relies on.
        string password = line.Split("one-time password ")[1].Split(' ')[0];
        OperatorAccount? admin = await _service.Store.VerifyPassword("admin", password);
        // The password signs in as an administrator, but the account is flagged so that it must be
        // changed.
        Assert.True(admin is { Role: OperatorRole.Admin, MustChangePassword: true });
        Assert.Contains(_service.BaseAddress + "console/", line);

        // A second start on the same data has an operator already: nothing is shown.
        string data = _service.DataFolder;
        // The first service is taken apart by hand, because RunningService.DisposeAsync would
        // delete the data folder that the second start needs. Its client is disposed here too,
        // since _service is about to point to the new instance and the test's own DisposeAsync
        // reaches only that one.
        await _service.App.StopAsync();
        await _service.App.DisposeAsync();
        _service.Client.Dispose();
        _service = await RunningService.Start(o => o.DataFolder = data);
        Assert.Empty(_service.Shown);
    }
}
