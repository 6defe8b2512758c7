/*
 * Checks the store's change history and the undo built on it. Each test makes edits, picks entries
 * out of History, whose first element is the newest, and passes their ids to Undo, which writes an
 * entry's old value back as a further change. An undo passes the same checks as any edit, so it
 * can be refused once the content it needs is gone. The last test covers edits made at the same
 * moment. All of them run on each kind of store.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;
using static Sinkhole.Service.Tests.Store.TestVideos;

namespace Sinkhole.Service.Tests.Store;

[Collection(PostgresCluster.Collection)]
public sealed class HistoryStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task EveryChange_SaysWhoWhenWhatAndBothValues_AndAWriteOfTheSameValueAddsNone(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        // The second of slack here, and the one added to the upper bound below, allow for a time
        // that is rounded when it is stored.
        DateTimeOffset start = DateTimeOffset.UtcNow.AddSeconds(-1);
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 5), "anna");
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "ben");
        // Ben repeats the value already held, so three calls leave only two entries.
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "ben");

        IReadOnlyList<Change> history = await store.History();
        Assert.Equal(2, history.Count);
        Change last = history[0];
        Assert.Equal(("ben", "priorities of io.sinkhole.game"), (last.Who, last.What));
        Assert.Equal("""{"ratepriority":3,"adspriority":2,"zorvadspriority":5}""", last.OldValue);
        Assert.Equal("""{"ratepriority":3,"adspriority":1,"zorvadspriority":5}""", last.NewValue);
        Assert.InRange(last.When, start, DateTimeOffset.UtcNow.AddSeconds(1));
        // The game did not exist before the first change, so that entry has no old value.
        Assert.Null(history[1].OldValue);
        // beforeId leaves out the entry it names and returns only older ones, so the last id of
        // one page can be passed on to fetch the next.
        Assert.Equal([history[1]], await store.History(10, beforeId: last.Id));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Undo_PutsTheOldValueBack_AsANewChange_AndUndoingTheUndoRedoes(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 5), "anna");
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "ben");
        Change edit = (await store.History())[0];

        Change undo = await store.Undo(edit.Id, "anna");
        Assert.Equal(new Priorities(3, 2, 5), await store.PrioritiesFor("io.sinkhole.game"));
        // The undo mirrors the edit: where the edit went from (3, 2, 5) to (3, 1, 5), the undo
        // goes from (3, 1, 5) to (3, 2, 5) and points to the edit through UndoOf.
        Assert.Equal((edit.Id, "anna", edit.NewValue, edit.OldValue), (undo.UndoOf, undo.Who, undo.OldValue, undo.NewValue));
        Assert.Equal(undo, (await store.History())[0]);

        await store.Undo(undo.Id, "anna");
        Assert.Equal(new Priorities(3, 1, 5), await store.PrioritiesFor("io.sinkhole.game"));

        // The first change added the game: undoing it forgets the game again.
        await store.Undo((await store.History())[^1].Id, "anna");
        // The oldest entry has a null old value, and undoing it removes the game. Later changes to
        // the same game do not stand in the way: an undo need not start from the newest entry.
        Assert.Null(await store.FindGame("io.sinkhole.game"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task UndoingARemoval_BringsTheRecordBackWithItsIdAndPlace(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        await Add(store, "a.mp4");
        await Add(store, "b.mp4");
        await store.SetCatalogue(CatalogueScope.StudioWide, [Ad("A", "io.example.a", "a.mp4"), Ad("B", "io.example.b", "b.mp4")], "anna");
        IReadOnlyList<HouseAd> before = await store.Catalogue(CatalogueScope.StudioWide);
        await store.RemoveHouseAd(CatalogueScope.StudioWide, before[0].Id, "ben");
        Assert.Single(await store.Catalogue(CatalogueScope.StudioWide));

        await store.Undo((await store.History())[0].Id, "anna");
        // Equality covers the ids and the order, so A must return in front of B under its former
        // id, not be added at the end as a new record.
        Assert.Equal(before, await store.Catalogue(CatalogueScope.StudioWide));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AnUndoThatCanNoLongerBeWritten_IsRefused(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        await Add(store, "a.mp4");
        await store.SetCatalogue(CatalogueScope.StudioWide, [Ad("A", "io.example.a", "a.mp4")], "anna");
        // Undoing this change would bring back an advert that names a.mp4. Its id is read before
        // the video is removed, while it is still the newest entry.
        await store.SetCatalogue(CatalogueScope.StudioWide, [], "anna");
        long emptied = (await store.History())[0].Id;
        await store.RemoveVideo("a.mp4", "anna");

        // Writing the old list back meets the same check as a fresh edit, and the refusal leaves
        // the catalogue empty.
        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(emptied, "anna"));
        Assert.Equal("there is no video a.mp4: upload it first", refused.Message);
        Assert.Empty(await store.Catalogue(CatalogueScope.StudioWide));

        // Adding an operator does appear in the history, but Undo turns such an entry down because
        // of its kind, even though nothing has changed since.
        await store.AddOperator("carl", OperatorRole.Viewer, "a long enough password", "anna");
        long added = (await store.History())[0].Id;
        var account = await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(added, "anna"));
        Assert.StartsWith("account changes are not undone", account.Message);
        // An id with no entry behind it is refused in the same way.
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(424242, "anna"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task TwoEditorsAtOnce_BothLand(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        for (int i = 0; i < 8; i++)
            await Add(store, $"v{i}.mp4");
        // Task.Run starts the calls on pool threads so that they overlap. Every advert has its own
        // video and package, so none can be refused as a duplicate; a count below eight would mean
        // that two editors read the same list and one overwrote the other's addition.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Task.Run(() => store.AddHouseAd(CatalogueScope.StudioWide, Ad($"G{i}", $"io.example.g{i}", $"v{i}.mp4"), $"editor{i}"))));
        Assert.Equal(8, (await store.Catalogue(CatalogueScope.StudioWide)).Count);
    }
}
