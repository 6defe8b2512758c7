/*
 * Checks how a store is opened and how shipped content gets into it. The first tests work on the
 * SQLite file itself: reopened, marked with a newer schema version, or not a database at all. The
 * others run ContentImport on a new store, once with the service's own content folder and once
 * with a folder holding one unreadable file. Bad content is skipped so that the store can still be
 * used, whereas a file that cannot be used as a database stops the opening.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Store;

[Collection(PostgresCluster.Collection)]
public sealed class SchemaAndImportTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Fact]
    public async Task AReopenedStore_KeepsWhatItHeld_InOneWalFile()
    {
        string folder = _kinds.NewFolder();
        SqlStore first = await _kinds.Open("sqlite", folder);
        // True only for the opening that makes the database; the second one below must report
        // false.
        Assert.True(first.CreatedNow);
        await first.SetGamePriorities("io.sinkhole.game", new Priorities(1, 2, 3), "anna");
        // Closed before it is opened again, so the values read below come from the file and not
        // from the first store's memory.
        await first.DisposeAsync();

        SqlStore again = await _kinds.Open("sqlite", folder);
        Assert.False(again.CreatedNow);
        Assert.Equal(new Priorities(1, 2, 3), await again.PrioritiesFor("io.sinkhole.game"));
        // WAL mode is recorded in the database file, so a plain connection that sets nothing still
        // reports it.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "sinkhole.db")}");
        await connection.OpenAsync();
        await using var mode = connection.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", await mode.ExecuteScalarAsync());
    }

    [Fact]
    public async Task ADatabaseFromANewerService_IsNotTouched()
    {
        string folder = _kinds.NewFolder();
        // Opening and closing a store once creates the file with its schema_version table, which
        // the insert below needs.
        await (await _kinds.Open("sqlite", folder)).DisposeAsync();
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "sinkhole.db")};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var newer = connection.CreateCommand();
            // The added row makes 99 the highest version in the table, above any the service
            // knows, and opening must then fail with a message that names it.
            newer.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
            await newer.ExecuteNonQueryAsync();
        }
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => SqliteStore.Open(folder));
        Assert.Contains("version 99", refused.Message);
    }

    [Fact]
    public async Task AFileThatIsNoDatabase_IsReported_AndLeftAsItWas()
    {
        string folder = _kinds.NewFolder();
        string file = Path.Combine(folder, SqliteStore.FileName);
        File.WriteAllText(file, "not a database, and someone's data all the same");
        // Goes through ServiceStores.Open, where the failure arrives as a
        // StoreUnavailableException that names the file. Comparing the text afterwards shows that
        // the file was not overwritten with a new database.
        var refused = await Assert.ThrowsAsync<StoreUnavailableException>(() =>
            ServiceStores.Open(folder, null, new ServiceOptions().ContentFolder, NullLogger.Instance));
        Assert.StartsWith($"cannot open {file}: ", refused.Message);
        Assert.Equal("not a database, and someone's data all the same", File.ReadAllText(file));
    }

    [Fact]
    public async Task TheShippedContent_IsImported_AsTheFilesServedIt()
    {
        SqlStore store = await _kinds.Open("sqlite");
        await ContentImport.Run(store, new ServiceOptions().ContentFolder, NullLogger.Instance);

        Assert.Equal(new Priorities(3, 2, 5), await store.PrioritiesFor("io.sinkhole.game"));
        // An unknown game gets the same values, so the import sets the studio defaults too;
        // without it the answer would be 10, 10, 10.
        Assert.Equal(new Priorities(3, 2, 5), await store.PrioritiesFor("com.example.any"));
        Assert.Equal(["io.sinkhole.marbledrift", "io.sinkhole.tiletumble", "io.sinkhole.gardengrow"],
            (await store.CatalogueFor("")).Select(r => r.PackageName));
        // Videos come back in name order, while the catalogue above keeps the order it was given
        // in.
        Assert.Equal(["garden_grow.mp4", "marble_drift.mp4", "tile_tumble.mp4"], (await store.Videos()).Select(v => v.VideoName));
        // Imported content enters the history like any edit, under the name "import".
        Assert.All(await store.History(), c => Assert.Equal("import", c.Who));
    }

    /// <summary>
    /// In turn: JSON cut off in the middle, a list with no entry, a number written as a string, and
    /// an object where a list belongs.
    /// </summary>
    [Theory]
    [InlineData("[{\"ratepriority\":", "ads-config.json")]
    [InlineData("[]", "ads-config.json")]
    [InlineData("[{\"ratepriority\":\"3\"}]", "ads-config.json")]
    [InlineData("{\"not\":\"a list\"}", "catalogue.json")]
    public async Task ContentThatCannotBeRead_IsLeftOut_AndTheStoreStillOpens(string text, string file)
    {
        string content = _kinds.NewFolder();
        Directory.CreateDirectory(Path.Combine(content, "ManageAds"));
        Directory.CreateDirectory(Path.Combine(content, "ManageVideos"));
        // Only one of the two files is written, so each run also has the other one missing.
        File.WriteAllText(Path.Combine(content, file == "ads-config.json" ? "ManageAds" : "ManageVideos", file), text);
        SqlStore store = await _kinds.Open("sqlite");
        await ContentImport.Run(store, content, NullLogger.Instance);
        // Run did not throw, and the store still has the defaults of a new one and an empty
        // catalogue.
        Assert.Equal(new Priorities(10, 10, 10), await store.DefaultPriorities());
        Assert.Empty(await store.CatalogueFor(""));
    }
}
