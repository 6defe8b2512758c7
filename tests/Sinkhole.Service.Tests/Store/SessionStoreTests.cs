/*
 * Checks that what one store writes about sessions, passwords and sign-in attempts decides what a
 * second store on the same database answers. The theories run once per kind in StoreKinds.All and
 * begin with TwoOnOne, which opens the pair a and b. They then write through one store and ask the
 * other, so state held only in one instance's memory would fail them. StoreKinds keeps the opened
 * stores and their folders until DisposeAsync releases them.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Store;

/// <summary>
/// The console's sessions and sign-in counts as the store keeps them, and password changes racing each other,
/// on both databases; "two instances" are two stores opened on the same database (or file).
/// </summary>
[Collection(PostgresCluster.Collection)]
public sealed class SessionStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    private const string Password = "anna-long-password";
    /// <summary>
    /// xunit builds a new instance of the class for each case, so these stores and folders belong
    /// to one case, while the cluster is shared by the collection.
    /// </summary>
    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task ASession_LastsUntilSignOut_ANewPassword_OrTheAccountsRemoval(string kind)
    {
        (SqlStore a, SqlStore b) = await TwoOnOne(kind);
        await a.AddOperator("anna", OperatorRole.Editor, Password, "test");
        await a.AddOperator("ben", OperatorRole.Editor, "ben-long-password", "test");

        string first = await a.StartSession("anna");
        string second = await b.StartSession("anna");
        Assert.NotEqual(first, second);
        Assert.Equal(64, first.Length);
        Assert.True(await b.SessionAlive(first, "anna"));
        Assert.False(await b.SessionAlive(first, "ben")); // a session is its operator's only
        // Another id of the same length (the first digit changed, whatever it was).
        Assert.False(await a.SessionAlive((first[0] == '0' ? "1" : "0") + first[1..], "anna"));

        await b.EndSession(first);
        Assert.False(await a.SessionAlive(first, "anna"));
        Assert.True(await a.SessionAlive(second, "anna"));

        // The second session was still alive just above, so its end can only come from this
        // change, made through a and seen through b.
        await a.ChangePassword("anna", Password, "anna-new-password");
        Assert.False(await b.SessionAlive(second, "anna"));
        string third = await a.StartSession("anna");
        // Unlike ChangePassword, this takes no current password. The third session began after the
        // earlier change, so it tests this path alone.
        await b.SetPassword("anna", "set-by-an-admin-1", "ben");
        Assert.False(await a.SessionAlive(third, "anna"));

        string bens = await a.StartSession("ben");
        await b.RemoveOperator("ben", "anna");
        Assert.False(await a.SessionAlive(bens, "ben"));
        // A new account of the same name does not inherit the old one's sessions.
        await a.AddOperator("ben", OperatorRole.Viewer, "ben-long-password", "anna");
        Assert.False(await a.SessionAlive(bens, "ben"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task TwoPasswordChangesAtOnce_OneHolds_AndTheOtherIsRefused(string kind)
    {
        (SqlStore a, SqlStore b) = await TwoOnOne(kind);
        // The race depends on timing, so it is run four times, with a new account per round that
        // starts from the same known password.
        for (int round = 0; round < 4; round++)
        {
            string name = $"anna{round}";
            await a.AddOperator(name, OperatorRole.Editor, Password, "test", mustChangePassword: true);
            // Both calls offer the same old password, so whichever takes effect second must find
            // it no longer current. Task.Run lets them overlap even if a store call blocks its
            // thread.
            Task[] both = [Task.Run(() => a.ChangePassword(name, Password, "first-new-password")), Task.Run(() => b.ChangePassword(name, Password, "second-new-password"))];
            // One task is expected to fault, which would make awaiting WhenAll throw. The empty
            // continuation swallows that, yet still waits until both have finished.
            await Task.WhenAll(both).ContinueWith(_ => { }, TaskScheduler.Default);
            Assert.Equal(1, both.Count(t => t.IsCompletedSuccessfully));
            StoreRefusedException refused = Assert.IsType<StoreRefusedException>(both.Single(t => t.IsFaulted).Exception!.InnerException);
            Assert.Equal("the current password is wrong", refused.Message);
            string won = both[0].IsCompletedSuccessfully ? "first-new-password" : "second-new-password";
            // The stored password must be the winner's: a refused change that still wrote its own
            // would fail here.
            Assert.Equal(name, (await b.VerifyPassword(name, won))?.Name);
            Assert.Null(await a.VerifyPassword(name, Password));
            Assert.False((await a.FindOperator(name))!.MustChangePassword);
        }
        await Assert.ThrowsAsync<StoreRefusedException>(() => a.ChangePassword("anna0", "not-the-password", "third-new-password"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task SignInAttempts_AreCountedTogether_AndAgeOutOfTheWindow(string kind)
    {
        (SqlStore a, SqlStore b) = await TwoOnOne(kind);
        // The time is passed in rather than read from a clock, so the window's edges are exact.
        DateTimeOffset at = DateTimeOffset.UnixEpoch.AddDays(20_000);
        TimeSpan window = TimeSpan.FromMinutes(5);
        // Eight attempts, four through each store, against a limit of five: stores counting
        // separately would allow all eight, since neither passes four.
        bool[] allowed = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Task.Run(() => (i % 2 == 0 ? a : b).CountSignInAttempt("192.0.2.7", 5, window, at))));
        Assert.Equal(5, allowed.Count(x => x));
        Assert.True(await a.CountSignInAttempt("192.0.2.8", 5, window, at)); // another client counts for itself
        // After 4 minutes the first attempts still fill the 5-minute window; after 5.5 they have
        // left it.
        Assert.False(await b.CountSignInAttempt("192.0.2.7", 5, window, at + TimeSpan.FromMinutes(4)));
        Assert.True(await b.CountSignInAttempt("192.0.2.7", 5, window, at + TimeSpan.FromMinutes(5.5)));
    }

    private async Task<(SqlStore, SqlStore)> TwoOnOne(string kind)
    {
        if (kind == "sqlite")
        {
            string folder = _kinds.NewFolder();
            return (await _kinds.Open(kind, folder), await _kinds.Open(kind, folder));
        }
        // StoreKinds.Open would make a new database per call, so both stores are opened here on
        // one connection string and handed to Keep for disposal.
        string database = cluster.NewDatabase();
        SqlStore a = await PostgresStore.Open(_kinds.NewFolder(), database);
        SqlStore b = await PostgresStore.Open(_kinds.NewFolder(), database);
        _kinds.Keep(a);
        _kinds.Keep(b);
        return (a, b);
    }
}
