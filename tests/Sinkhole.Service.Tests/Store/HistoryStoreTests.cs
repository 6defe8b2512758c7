/*
 * Tests the change history of the store and what is built on it: undo, and the refusal of writes
 * based on an outdated version. Each write that alters something adds one change with its author,
 * subject, old value and new value, and History returns them newest first, so the tests read entry
 * 0 right after a write to get its id. Undo takes such an id and writes a further change, while
 * LastChanges gives the version that a later write may name as basedOn. Later changes to the same
 * subject decide whether an undo or a write still goes through.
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
        // A second of slack at either end keeps rounding of the stored time from failing the range
        // check.
        DateTimeOffset start = DateTimeOffset.UtcNow.AddSeconds(-1);
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 5), "anna");
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "ben");
        // Same author and same value as the write before, so the history stays at two entries.
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "ben");

        IReadOnlyList<Change> history = await store.History();
        Assert.Equal(2, history.Count);
        Change last = history[0];
        Assert.Equal(("ben", "priorities of io.sinkhole.game"), (last.Who, last.What));
        // The values are kept as JSON text and compared exactly, so renaming or reordering a
        // property would fail here.
        Assert.Equal("""{"ratepriority":3,"adspriority":2,"zorvadspriority":5}""", last.OldValue);
        Assert.Equal("""{"ratepriority":3,"adspriority":1,"zorvadspriority":5}""", last.NewValue);
        Assert.InRange(last.When, start, DateTimeOffset.UtcNow.AddSeconds(1));
        // The first write had nothing before it, and that is recorded as null.
        Assert.Null(history[1].OldValue);
        // Paging leaves out the change named by beforeId, so only the older one is left.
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

        // The undo is itself a change, by the person who asked for it, with the edit's old and new
        // values swapped and UndoOf pointing at the edit.
        Change undo = await store.Undo(edit.Id, "anna");
        Assert.Equal(new Priorities(3, 2, 5), await store.PrioritiesFor("io.sinkhole.game"));
        Assert.Equal((edit.Id, "anna", edit.NewValue, edit.OldValue), (undo.UndoOf, undo.Who, undo.OldValue, undo.NewValue));
        Assert.Equal(undo, (await store.History())[0]);

        // This turns (3, 2, 5) back into ben's (3, 1, 5), so a redo needs no method of its own.
        await store.Undo(undo.Id, "anna");
        Assert.Equal(new Priorities(3, 1, 5), await store.PrioritiesFor("io.sinkhole.game"));

        // The first change added the game; undoing it would drop the three changes since, so it is refused.
        Change added = (await store.History())[^1];
        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(added.Id, "anna"));
        // Of the three later changes, the message names the earliest, ben's edit.
        Assert.StartsWith($"change #{added.Id} cannot be undone on its own: priorities of io.sinkhole.game changed again since, in #{edit.Id} by ben at ", refused.Message);
        Assert.Equal(new Priorities(3, 1, 5), await store.PrioritiesFor("io.sinkhole.game"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task UndoOfAnOlderChange_TakesBackJustThatChange_OrIsRefusedNamingTheLaterOnes(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        foreach (string video in new[] { "a.mp4", "b.mp4", "c.mp4" })
            await Add(store, video);
        CatalogueScope studio = CatalogueScope.StudioWide;
        await store.SetCatalogue(studio, [Ad("A", "io.example.a", "a.mp4"), Ad("B", "io.example.b", "b.mp4")], "anna");
        IReadOnlyList<HouseAd> two = await store.Catalogue(studio);
        await store.RemoveHouseAd(studio, two[0].Id, "ben");
        // Read before the next write, after which entry 0 would be carl's addition.
        long removal = (await store.History())[0].Id;
        HouseAd c = await store.AddHouseAd(studio, Ad("C", "io.example.c", "c.mp4"), "carl");

        // The removal comes back where it stood; the advert added since stays.
        await store.Undo(removal, "anna");
        // Before the undo the list was B, C. A returns to the front with its old id, and C keeps
        // its place at the end.
        Assert.Equal([two[0], two[1], c], await store.Catalogue(studio));

        // An edit that a later edit of the same record followed cannot be taken back alone.
        await store.UpdateHouseAd(studio, two[1] with { Title = "B2" }, "ben");
        long firstEdit = (await store.History())[0].Id;
        // Built from the same original record as ben's edit, so it has the same id and replaces
        // the title B2 with B3.
        await store.UpdateHouseAd(studio, two[1] with { Title = "B3" }, "carl");
        Change second = (await store.History())[0];
        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(firstEdit, "anna"));
        Assert.StartsWith($"change #{firstEdit} cannot be undone on its own: studio-wide house adverts changed again since, in #{second.Id} by carl at ", refused.Message);
        // The refused undo has changed nothing. B is at index 1 because A was brought back
        // earlier.
        Assert.Equal("B3", (await store.Catalogue(studio))[1].Title);

        // Priorities: a number the later changes left alone goes back, one they changed again refuses.
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 5), "anna");
        // Changes only the third number, from 5 to 0.
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 0), "ben");
        long zorvOff = (await store.History())[0].Id;
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(2, 2, 0), "carl");
        // Carl has since changed only the first number, from 3 to 2. The undo sets the third back
        // to 5 and leaves his 2, which gives (2, 2, 5).
        await store.Undo(zorvOff, "anna");
        Assert.Equal(new Priorities(2, 2, 5), await store.PrioritiesFor("io.sinkhole.game"));
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(1, 2, 5), "ben");
        long rateOne = (await store.History())[0].Id;
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(7, 2, 5), "carl");
        // Ben moved the first number from 2 to 1 and carl then from 1 to 7. Putting the 2 back
        // would wipe out carl's value, so the undo is refused.
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(rateOne, "anna"));
        Assert.Equal(new Priorities(7, 2, 5), await store.PrioritiesFor("io.sinkhole.game"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AWriteBasedOnAnOlderVersion_IsRefused_NamingWhoChangedItSince(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        // The key is the subject, here "game:" and the package; a subject that was never written
        // has no entry.
        Assert.False((await store.LastChanges()).ContainsKey("game:io.sinkhole.game"));
        // Never changed: version 0.
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 5), "anna", basedOn: 0);
        // The version of a subject is the id of its last change, as a page would note it when it
        // is opened.
        long opened = (await store.LastChanges())["game:io.sinkhole.game"].Id;
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 0), "ben", basedOn: opened);
        Change bens = (await store.LastChanges())["game:io.sinkhole.game"];

        // Anna still names the version from before ben's write, which is no longer the latest for
        // this game.
        var stale = await Assert.ThrowsAsync<StaleFormException>(() => store.SetGamePriorities("io.sinkhole.game", new Priorities(2, 2, 5), "anna", basedOn: opened));
        // The exception carries the change that got in between, so a caller can show it.
        Assert.Equal(bens, stale.Latest);
        // The time varies from run to run, so only its form is matched; the anchors fix the rest
        // of the message.
        Assert.Matches("^priorities of io.sinkhole.game changed by ben at \\d\\d:\\d\\d UTC since you opened this page; nothing was changed$", stale.Message);
        Assert.Equal(new Priorities(3, 2, 0), await store.PrioritiesFor("io.sinkhole.game"));
        // Another subject's version is its own.
        await store.SetDefaultPriorities(new Priorities(1, 1, 1), "anna", basedOn: (await store.LastChanges()).GetValueOrDefault("defaults")?.Id ?? 0);
        Assert.Equal(new Priorities(1, 1, 1), await store.DefaultPriorities());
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
        // Whole records are compared in order, which covers the id and the place as well as the
        // content.
        Assert.Equal(before, await store.Catalogue(CatalogueScope.StudioWide));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AnUndoThatCanNoLongerBeWritten_IsRefused(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        await Add(store, "a.mp4");
        await store.SetCatalogue(CatalogueScope.StudioWide, [Ad("A", "io.example.a", "a.mp4")], "anna");
        // Emptying the list is the change to be undone; it also means that no record names a.mp4
        // when the video is removed.
        await store.SetCatalogue(CatalogueScope.StudioWide, [], "anna");
        long emptied = (await store.History())[0].Id;
        await store.RemoveVideo("a.mp4", "anna");

        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(emptied, "anna"));
        // An undo is held to the same rules as a direct write: the old list names a video that no
        // longer exists.
        Assert.Equal("there is no video a.mp4: upload it first", refused.Message);
        Assert.Empty(await store.Catalogue(CatalogueScope.StudioWide));

        await store.AddOperator("carl", OperatorRole.Viewer, "a long enough password", "anna");
        // Adding an operator is written to the history like other changes, but its undo is
        // refused.
        long added = (await store.History())[0].Id;
        var account = await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(added, "anna"));
        Assert.StartsWith("account changes are not undone", account.Message);
        // An id that no change has is refused in the same way.
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.Undo(424242, "anna"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task TwoEditorsAtOnce_BothLand(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        // The videos are added one by one beforehand, so that only the catalogue writes run
        // against each other.
        for (int i = 0; i < 8; i++)
            await Add(store, $"v{i}.mp4");
        // Task.Run puts the eight calls on pool threads so that they overlap, each adding a
        // different record to the same list.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Task.Run(() => store.AddHouseAd(CatalogueScope.StudioWide, Ad($"G{i}", $"io.example.g{i}", $"v{i}.mp4"), $"editor{i}"))));
        // If two editors started from the same list and one overwrote the other, fewer than eight
        // records would remain.
        Assert.Equal(8, (await store.Catalogue(CatalogueScope.StudioWide)).Count);
    }
}
