/*
 * Checks that the store keeps console keys by name and outside its change history: adding them
 * must leave the content version where it was.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Store;

[Collection(PostgresCluster.Collection)]
public sealed class ConsoleKeysStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task ConsoleKeys_AreKept_TheFirstUnderEachName_OutsideTheHistory(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        long version = await store.ContentVersion();
        Assert.Empty(await store.ConsoleKeys());

        await store.AddConsoleKey("key-b", "<key id=\"b\"/>");
        await store.AddConsoleKey("key-a", "<key id=\"a\"/>");
        await store.AddConsoleKey("key-a", "<key id=\"a-again\"/>");

        // key-b was added first but comes second, so keys are returned in name order. The second
        // write under key-a raises no error and changes nothing.
        Assert.Equal(["<key id=\"a\"/>", "<key id=\"b\"/>"], await store.ConsoleKeys());
        Assert.Equal(version, await store.ContentVersion());
    }
}
