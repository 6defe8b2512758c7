/*
 * Tests the house advert catalogues: which list a game receives, how single records are added,
 * edited, moved and removed, and which records are refused. Studio prepares the common state of a
 * studio-wide list, one game with its own list and one without. A video has to be in the store
 * before a record names it, and a game has to be known before it gets a list, so Studio does its
 * writes in that order. Refusal tests compare the catalogue before and after, because a refused
 * write must leave nothing behind.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;
using static Sinkhole.Service.Tests.Store.TestVideos;

namespace Sinkhole.Service.Tests.Store;

/// <summary>
/// Being in the cluster's collection hands every test the same PostgresCluster, and xUnit runs the
/// classes of one collection one after another.
/// </summary>
[Collection(PostgresCluster.Collection)]
public sealed class CatalogueStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly StoreKinds _kinds = new(cluster);

    /// <summary>
    /// Nothing to prepare, as each test opens its own store; the interface is there for the
    /// asynchronous DisposeAsync.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    /// <summary>A studio-wide catalogue of three, a game with its own list of one, and a game without one.</summary>
    private async Task<SqlStore> Studio(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        // Videos go first, since a record that names an unknown video is refused.
        foreach (string video in new[] { "a.mp4", "b.mp4", "c.mp4" })
            await Add(store, video);
        await store.SetCatalogue(CatalogueScope.StudioWide,
            [Ad("Marble Drift", "io.sinkhole.marbledrift", "a.mp4"), Ad("Tile Tumble", "io.sinkhole.tiletumble", "b.mp4"), Ad("Garden Grow", "io.sinkhole.gardengrow", "c.mp4")], "anna");
        // Setting priorities is what makes a game known; without it the game's own catalogue below
        // would be refused.
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 5), "anna");
        await store.SetGamePriorities("io.sinkhole.tiletumble", new Priorities(3, 2, 5), "anna");
        await store.SetCatalogue(CatalogueScope.Of("io.sinkhole.game"), [Ad("Garden Grow", "io.sinkhole.gardengrow", "c.mp4")], "anna");
        return store;
    }

    /// <summary>
    /// Each case pairs the asking package with the titles it should get, in order. A game never
    /// sees its own advert, and a package that is unknown or malformed gets the studio-wide list,
    /// not an error.
    /// </summary>
    private static readonly (string Appid, string[] Titles)[] AskerCases =
    [
        ("", ["Marble Drift", "Tile Tumble", "Garden Grow"]),                 // the game's own request
        ("io.sinkhole.game", ["Garden Grow"]),                                 // its own list
        ("io.sinkhole.tiletumble", ["Marble Drift", "Garden Grow"]),           // no list: studio-wide, never itself
        ("io.sinkhole.marbledrift", ["Tile Tumble", "Garden Grow"]),           // not a known game, promoted all the same
        ("com.example.stranger", ["Marble Drift", "Tile Tumble", "Garden Grow"]),
        ("not a package", ["Marble Drift", "Tile Tumble", "Garden Grow"]),
    ];

    public static TheoryData<string, string, string[]> Askers
    {
        // Crosses every store kind with the six cases, so each pair is reported as a test of its
        // own.
        get
        {
            var data = new TheoryData<string, string, string[]>();
            foreach (string kind in StoreKinds.Names)
            {
                foreach ((string appid, string[] titles) in AskerCases)
                    data.Add(kind, appid, titles);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Askers))]
    public async Task EachAsker_GetsItsCatalogue(string kind, string appid, string[] titles)
    {
        SqlStore store = await Studio(kind);
        Assert.Equal(titles, (await store.CatalogueFor(appid)).Select(r => r.Title));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AddEditMoveAndRemove_KeepIdsAndOrder_OneChangeEach(string kind)
    {
        SqlStore store = await Studio(kind);
        // Studio has already written changes, so the count below is taken relative to this one.
        int before = (await store.History()).Count;
        await Add(store, "d.mp4");
        HouseAd added = await store.AddHouseAd(CatalogueScope.StudioWide, Ad("Rope Run", "io.sinkhole.roperun", "d.mp4"), "ben");
        IReadOnlyList<HouseAd> list = await store.Catalogue(CatalogueScope.StudioWide);
        // A new record goes to the end of the list.
        Assert.Equal(added, list[^1]);
        long tileId = list[1].Id;

        // The copy keeps the id, and the id tells the store which record to replace.
        await store.UpdateHouseAd(CatalogueScope.StudioWide, list[1] with { Title = "Tile Tumble 2" }, "ben");
        // Position 0 is the front, so the order is now Rope Run, Marble Drift, Tile Tumble 2,
        // Garden Grow, and the removal then takes out Marble Drift.
        await store.MoveHouseAd(CatalogueScope.StudioWide, added.Id, 0, "ben");
        await store.RemoveHouseAd(CatalogueScope.StudioWide, list[0].Id, "ben");

        IReadOnlyList<HouseAd> now = await store.Catalogue(CatalogueScope.StudioWide);
        Assert.Equal(["Rope Run", "Tile Tumble 2", "Garden Grow"], now.Select(r => r.Title));
        // Ids stay with their records through the edit and the move, and are not dealt out again
        // by position.
        Assert.Equal([added.Id, tileId, list[2].Id], now.Select(r => r.Id));
        Assert.Equal(before + 5, (await store.History()).Count); // the video and the four edits
        // An id that is not in the list is refused, not passed over silently.
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.RemoveHouseAd(CatalogueScope.StudioWide, 999_999, "ben"));
    }

    /// <summary>
    /// Each row is a game (empty for studio-wide), a record and the start of its refusal. Many rows
    /// name a.mp4, which the studio-wide list already holds, yet the expected message is about the
    /// title, package or iOS id: those rules speak before the one against naming a video twice.
    /// Likewise ../a.mp4 fails as a name, not as a missing video.
    /// </summary>
    public static TheoryData<string, HouseAd, string> BadRecords => new()
    {
        { "io.sinkhole.game", Ad("Itself", "io.sinkhole.game", "a.mp4"), "io.sinkhole.game cannot promote itself" },
        { "", Ad("No video", "io.sinkhole.x", "missing.mp4"), "there is no video missing.mp4" },
        { "", Ad("Bad name", "io.sinkhole.x", "../a.mp4"), "a video name is a plain file name" },
        { "", Ad("Dash", "io.sinkhole.x", "-a.mp4"), "a video name is a plain file name" },
        { "", Ad("Cache file", "io.sinkhole.x", "adsData.json"), "a video name is a plain file name" },
        { "", Ad("Line separator", "io.sinkhole.x", "a\u2028b.mp4"), "a video name is a plain file name" },
        { "", Ad("Direction override", "io.sinkhole.x", "\u202Ep4m.exe"), "a video name is a plain file name" },
        { "", Ad("Zero width", "io.sinkhole.x", "a\u200Bb.mp4"), "a video name is a plain file name" },
        { "", Ad("Bad package", "io.sinkhole.x/../y", "a.mp4"), "a package name is" },
        { "", Ad("Line\nbreak", "io.sinkhole.x", "a.mp4"), "a title may not hold control or formatting characters" },
        { "", Ad("Right\u202Eto left", "io.sinkhole.x", "a.mp4"), "a title may not hold control or formatting characters" },
        { "", Ad(new string('x', 201), "io.sinkhole.x", "a.mp4"), "a title is at most 200 characters" },
        { "", Ad(" ", "io.sinkhole.x", "a.mp4"), "a title is needed" },
        { "", new HouseAd(0, "Letters in the id", "io.sinkhole.x", "12a", "a.mp4"), "an iOS id is empty or digits only" },
        { "com.example.unknown", Ad("Unknown game", "io.sinkhole.x", "a.mp4"), "there is no game com.example.unknown" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task ARecordTheGameWouldMisuse_IsRefused_AndTheCatalogueStaysAsItWas(string game, HouseAd bad, string message)
    {
        // These rules are tried on SQLite alone.
        SqlStore store = await Studio("sqlite");
        CatalogueScope scope = game.Length == 0 ? CatalogueScope.StudioWide : CatalogueScope.Of(game);
        IReadOnlyList<HouseAd> before = await store.Catalogue(scope);
        int changes = (await store.History()).Count;

        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.AddHouseAd(scope, bad, "ben"));
        Assert.StartsWith(message, refused.Message);
        Assert.Equal(before, await store.Catalogue(scope));
        // A refused write leaves no trace in the history either.
        Assert.Equal(changes, (await store.History()).Count);
    }

    [Fact]
    public async Task ACatalogue_HoldsAtMostFiftyRecords_EachVideoOnce()
    {
        SqlStore store = await _kinds.Open("sqlite");
        var records = new List<HouseAd>();
        // One record more than a catalogue may hold, each with its own video, so that only the
        // count can be wrong.
        for (int i = 0; i < 51; i++)
        {
            await Add(store, $"v{i}.mp4");
            records.Add(Ad($"Game {i}", $"io.example.g{i}", $"v{i}.mp4"));
        }
        // The first fifty fit exactly; the limit itself is allowed.
        Assert.Equal(50, (await store.SetCatalogue(CatalogueScope.StudioWide, records[..50], "anna")).Count);
        var tooMany = await Assert.ThrowsAsync<StoreRefusedException>(() => store.SetCatalogue(CatalogueScope.StudioWide, records, "anna"));
        Assert.Equal("a catalogue holds at most 50 house adverts", tooMany.Message);
        // The second record takes over the first one's video, so v0.mp4 is named twice in a list
        // that is otherwise short enough.
        var twice = await Assert.ThrowsAsync<StoreRefusedException>(() =>
            store.SetCatalogue(CatalogueScope.StudioWide, [records[0], records[1] with { VideoName = "v0.mp4" }], "anna"));
        Assert.Equal("two house adverts name the video v0.mp4", twice.Message);
        // Both refused calls would have replaced the whole list, so the fifty from the first call
        // must still be there.
        Assert.Equal(50, (await store.Catalogue(CatalogueScope.StudioWide)).Count);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AGameWhoseListIsEmptied_FallsBackToTheStudioWideOne(string kind)
    {
        SqlStore store = await Studio(kind);
        // An empty list counts as having none, so it does not mean that the game shows no adverts.
        await store.SetCatalogue(CatalogueScope.Of("io.sinkhole.game"), [], "anna");
        // All three studio-wide records arrive, since none of them promotes this game.
        Assert.Equal(3, (await store.CatalogueFor("io.sinkhole.game")).Count);
    }
}
