/*
 * Checks the three priorities a game is given: its own if the store knows the game, otherwise the
 * studio defaults. The tests write through SetGamePriorities and SetDefaultPriorities and read
 * back through PrioritiesFor, which answers for any appid, even an empty one. Writes are stricter
 * than reads: a value outside 0 to 10 or a malformed package name is refused and leaves no trace.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Store;

[Collection(PostgresCluster.Collection)]
public sealed class PrioritiesStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AnUnknownAppid_GetsTheStudioDefaults_AndAKnownGameItsOwn(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        // Nothing has been written yet, so these are the defaults a new store starts with.
        Assert.Equal(new Priorities(10, 10, 10), await store.PrioritiesFor("com.example.stranger"));

        await store.SetDefaultPriorities(new Priorities(4, 5, 6), "anna");
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 2, 5), "anna");
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "ben");

        Assert.Equal(new Priorities(3, 1, 5), await store.PrioritiesFor("io.sinkhole.game"));
        // The same stranger got 10, 10, 10 above, so defaults are looked up at each question and
        // not fixed at the first one.
        Assert.Equal(new Priorities(4, 5, 6), await store.PrioritiesFor("com.example.stranger"));
        Assert.Equal(new Priorities(4, 5, 6), await store.PrioritiesFor(""));
        // Only the game that was written is listed: asking for an unknown appid does not add it.
        Assert.Equal([new GameRecord("io.sinkhole.game", new Priorities(3, 1, 5))], await store.Games());

        await store.RemoveGame("io.sinkhole.game", "ben");
        // A removed game is treated like one never seen and goes back to the current defaults, not
        // to its earlier values.
        Assert.Equal(new Priorities(4, 5, 6), await store.PrioritiesFor("io.sinkhole.game"));
    }

    /// <summary>
    /// The first three rows each put one value out of range, and the message must name that value.
    /// The others use valid priorities with a bad package name: an empty part between dots, SQL
    /// text, a leading digit and no name at all.
    /// </summary>
    [Theory]
    [InlineData("io.sinkhole.game", -1, 1, 1, "ratepriority must be a whole number from 0 to 10")]
    [InlineData("io.sinkhole.game", 1, 11, 1, "adspriority must be a whole number from 0 to 10")]
    [InlineData("io.sinkhole.game", 1, 1, int.MinValue, "zorvadspriority must be a whole number from 0 to 10")]
    [InlineData("io..game", 1, 1, 1, "a package name is")]
    [InlineData("io.sinkhole.game'; DROP TABLE games; --", 1, 1, 1, "a package name is")]
    [InlineData("1io.game", 1, 1, 1, "a package name is")]
    [InlineData("", 1, 1, 1, "a package name is")]
    public async Task WhatTheGameWouldRefuse_IsRefused_AndNothingIsWritten(string game, int rate, int ads, int zorv, string message)
    {
        SqlStore store = await _kinds.Open("sqlite");
        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.SetGamePriorities(game, new Priorities(rate, ads, zorv), "anna"));
        Assert.StartsWith(message, refused.Message);
        // The store was opened without any content, so an empty list of games and an empty history
        // show that the refused call wrote nothing.
        Assert.Empty(await store.Games());
        Assert.Empty(await store.History());
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task TheEdgesOfTheRange_AreTaken(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        // The game gets 0, 10, 0 and the defaults 10, 0, 10, so between them each of the three
        // values is tried at both ends of the range. The name also shows that a package of a
        // single letter is accepted.
        await store.SetGamePriorities("a", new Priorities(0, 10, 0), "anna");
        await store.SetDefaultPriorities(new Priorities(10, 0, 10), "anna");
        Assert.Equal(new Priorities(0, 10, 0), await store.PrioritiesFor("a"));
        Assert.Equal(new Priorities(10, 0, 10), await store.DefaultPriorities());
    }
}
