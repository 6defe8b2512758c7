/*
 * Checks how a store keeps videos and operator accounts. Videos go in through TestVideos.Add or
 * AddVideo and are looked up by name with VideoFile, while the tests also look into the store's
 * folder to see which files are really there. Accounts are judged by what VerifyPassword answers
 * after each change and by what the history recorded. Stores and folders come from StoreKinds,
 * whose disposal after each test closes the stores before deleting the folders.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;
using static Sinkhole.Service.Tests.Store.TestVideos;

namespace Sinkhole.Service.Tests.Store;

[Collection(PostgresCluster.Collection)]
public sealed class VideoAndOperatorStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Videos_AreFilesNamedByTheirContent_UnderTheNameTheGameAsksFor(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        byte[] bytes = Bytes("one");
        VideoRecord a = await Add(store, "a.mp4", bytes);
        VideoRecord b = await Add(store, "b.mp4", bytes);

        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), a.Sha256);
        // The second name shares the first one's content, so hash and length agree and the folder
        // holds one file for two names.
        Assert.Equal((a.Sha256, (long)bytes.Length), (b.Sha256, b.Length));
        Assert.Single(Directory.GetFiles(store.Files.Folder));
        Assert.Equal(bytes, File.ReadAllBytes((await store.VideoFile("b.mp4"))!));
        Assert.Equal(Path.Combine(store.Files.Folder, a.Sha256), await store.VideoFile("a.mp4"));

        // Adding under a name already in use replaces what that name leads to: a.mp4 now gives the
        // new bytes.
        await Add(store, "a.mp4", Bytes("two"));
        Assert.Equal(Bytes("two"), File.ReadAllBytes((await store.VideoFile("a.mp4"))!));
        Assert.Null(await store.VideoFile("missing.mp4"));
        // A name that climbs out of the video folder gets the same null as an unknown one.
        Assert.Null(await store.VideoFile("../sinkhole.db"));
    }

    [Fact]
    public async Task AVideoOverTheCap_OrEmpty_IsRefused_AndLeavesNoFile()
    {
        SqlStore store = await _kinds.Open("sqlite");
        // One byte over the cap of 1000 passed below, so the limit is tested right at its edge.
        using (var big = new MemoryStream(new byte[1001]))
        {
            var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.AddVideo("big.mp4", big, "anna", maxBytes: 1000));
            Assert.StartsWith("a video is at most", refused.Message);
        }
        using (var empty = new MemoryStream())
            await Assert.ThrowsAsync<StoreRefusedException>(() => store.AddVideo("empty.mp4", empty, "anna"));
        // Lists entries of every kind, so a partial upload left behind would fail this as surely
        // as a finished video.
        Assert.Empty(Directory.GetFileSystemEntries(store.Files.Folder));
        Assert.Empty(await store.Videos());
    }

    [Fact]
    public async Task APartialUploadLeftByAKilledProcess_IsGoneAtTheNextStart()
    {
        string folder = _kinds.NewFolder();
        // Opening and closing a store first creates the videos folder that the partial file is
        // planted in. StoreKinds still holds this store and disposes it again at the end, so
        // DisposeAsync has to bear a second call.
        await (await _kinds.Open("sqlite", folder)).DisposeAsync();
        string partial = Path.Combine(folder, "videos", ".upload-0123456789abcdef");
        File.WriteAllBytes(partial, [1, 2, 3]);
        SqlStore again = await _kinds.Open("sqlite", folder);
        Assert.False(File.Exists(partial));
        Assert.Empty(Directory.GetFileSystemEntries(again.Files.Folder));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AVideoACatalogueNames_IsNotRemoved(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        await Add(store, "a.mp4");
        await store.AddHouseAd(CatalogueScope.StudioWide, Ad("A", "io.example.a", "a.mp4"), "anna");
        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.RemoveVideo("a.mp4", "anna"));
        Assert.Equal("the studio-wide house adverts name a.mp4: remove the advert first", refused.Message);
        Assert.NotNull(await store.VideoFile("a.mp4"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Operators_SignInWithTheirPasswordOnly_WhichIsKeptHashed(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        const string password = "correct horse battery";
        OperatorAccount anna = await store.AddOperator("anna", OperatorRole.Editor, password, "command line");

        Assert.DoesNotContain(password, anna.PasswordHash);
        Assert.Equal("anna", (await store.VerifyPassword("anna", password))?.Name);
        // Differs from the password only by a trailing space, so trimming the input would make
        // this fail.
        Assert.Null(await store.VerifyPassword("anna", "correct horse battery "));
        Assert.Null(await store.VerifyPassword("nobody", password));
        // Three refusals, each for its own reason: a name already taken, a password too short, and
        // a name with a space in it.
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.AddOperator("anna", OperatorRole.Viewer, "another long one", "x"));
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.AddOperator("ben", OperatorRole.Viewer, "short", "x"));
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.AddOperator("ben smith", OperatorRole.Viewer, "long enough password", "x"));

        await store.SetPassword("anna", "a new long password", "anna");
        await store.SetRole("anna", OperatorRole.Viewer, "anna");
        Assert.Null(await store.VerifyPassword("anna", password));
        Assert.Equal(OperatorRole.Viewer, (await store.VerifyPassword("anna", "a new long password"))?.Role);

        // The history tells what happened to the account, never its password or the hash.
        IReadOnlyList<Change> history = await store.History();
        // Adding, the new password and the new role make three entries; the refused accounts left
        // none.
        Assert.Equal(["operator anna", "operator anna", "operator anna"], history.Select(c => c.What));
        Assert.All(history, c => Assert.DoesNotContain("AQAAAA", (c.OldValue ?? "") + c.NewValue));
        // The middle one of three entries is the password change whichever end the history starts
        // from. The role is still Editor there because SetRole came after it.
        Assert.Equal("""{"role":"Editor","password":"changed"}""", history[1].NewValue);

        await store.RemoveOperator("anna", "ben");
        Assert.Null(await store.VerifyPassword("anna", "a new long password"));
    }
}
