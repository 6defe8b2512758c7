/*
 * Opens two PostgreSQL stores on one database with separate data folders, changes priorities and
 * adds a video through a, and expects b to serve both. The priorities are polled for, because b
 * picks them up with a delay; the video is asked for once.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Store;

/// <summary>Two service instances on one PostgreSQL database, each with a data folder of its own.</summary>
[Collection(PostgresCluster.Collection)]
public sealed class TwoInstancesTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Fact]
    public async Task AChangeOnOne_ReachesTheOthersReplies_AndItsVideosItsFolder()
    {
        string database = cluster.NewDatabase();
        await using PostgresStore a = await PostgresStore.Open(_kinds.NewFolder(), database);
        await using PostgresStore b = await PostgresStore.Open(_kinds.NewFolder(), database);
        var repliesOfB = new GameReplies(b, new StoreHealth(Microsoft.Extensions.Logging.Abstractions.NullLogger<StoreHealth>.Instance));
        // Asking before the change shows the starting values and makes b answer once with them, so
        // the later reply must replace an earlier one.
        Assert.Equal("""[{"ratepriority":10,"adspriority":10,"zorvadspriority":10}]""", Text(await repliesOfB.AdsConfiguration("io.sinkhole.game")));

        await a.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "anna");
        // B learns of it when it next reads the store's version, within a second.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        string seen;
        // The quote before adspriority keeps the search from matching inside zorvadspriority.
        // After 20 seconds the loop gives up and the assertion below fails, showing the last
        // reply.
        while ((seen = Text(await repliesOfB.AdsConfiguration("io.sinkhole.game"))).Contains("\"adspriority\":10", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
            await Task.Delay(100);
        Assert.Equal("""[{"ratepriority":3,"adspriority":1,"zorvadspriority":5}]""", seen);

        byte[] clip = TestVideos.Bytes("shared");
        await TestVideos.Add(a, "shared.mp4", clip);
        string? onB = await b.VideoFile("shared.mp4");
        Assert.NotNull(onB);
        // The path must lie in b's own folder, although the clip was added through a.
        Assert.StartsWith(b.Files.Folder, onB);
        Assert.Equal(clip, File.ReadAllBytes(onB));
    }

    private static string Text(GameReply reply) => System.Text.Encoding.UTF8.GetString(reply.Body);
}
