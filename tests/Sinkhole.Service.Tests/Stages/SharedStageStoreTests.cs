/*
 * Runs the shared-stage side of the SQL store through its life: share, claim for proof, record the
 * proof, approve, count plays, remove and undo. The theories take the kind of database from
 * StoreKinds and open a store of that kind, while the last test opens two PostgresStore instances
 * on one database to make them compete for claims. A stage has to pass through these steps in
 * order, so the tests also try the steps too early and expect StoreRefusedException. The Stage
 * text is used by the endpoint and console tests as well.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Stages;

/// <summary>Shared stages in the store, on both databases: the proof queue, approval, removal and the play counts.</summary>
[Collection(PostgresCluster.Collection)]
public sealed class SharedStageStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    /// <summary>
    /// Two records, each closed by ';' and made of five comma-separated fields. The last field is 0
    /// in the first, a target, and 1 in the second, a forbidden block; a text with no target is
    /// refused at the endpoint.
    /// </summary>
    internal const string Stage = "B,0.16@0.16@0.16,0@0.08@0.1,0,0;B,0.16@0.16@0.16,0.3@0.08@0.1,0,1;";

    private readonly StoreKinds _kinds = new(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _kinds.DisposeAsync();

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AStage_IsProvenOnce_ThenOnlyAProvenOneIsApproved_AndListed(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        SharedStage good = await store.ShareStage("tower", Stage, "192.0.2.1");
        SharedStage bad = await store.ShareStage("far target", Stage, "192.0.2.1");
        // Left unclaimed on purpose, and sent from a second address, so that it serves both the
        // approval check and the sender counts below.
        SharedStage waiting = await store.ShareStage("third", Stage, "192.0.2.9");
        Assert.Equal(SharedStageState.Pending, good.State);

        // Oldest first, each once.
        Assert.Equal(good.Id, (await store.ClaimStageForProof(TimeSpan.FromMinutes(10)))!.Id);
        // The first claim has moved the older stage out of the queue, so the same call now yields
        // the next one.
        Assert.Equal(bad.Id, (await store.ClaimStageForProof(TimeSpan.FromMinutes(10)))!.Id);
        await store.RecordProof(good.Id, cleared: true, 4.2, null);
        await store.RecordProof(bad.Id, cleared: false, null, "not cleared: a target fell off the platform");

        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => store.ApproveStage(bad.Id, "anna"));
        Assert.Contains("refused by its proof", refused.Message);
        // This stage has no proof at all, which blocks approval just as a failed proof does.
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.ApproveStage(waiting.Id, "anna"));
        Assert.Empty(await store.ApprovedStages());

        await store.ApproveStage(good.Id, "anna");
        SharedStage listed = Assert.Single(await store.ApprovedStages());
        Assert.Equal((good.Id, "tower", 4.2, Stage), (listed.Id, listed.Name, listed.Seconds, listed.Text));
        // History is newest first, so entry 0 is the approval just made.
        Assert.Equal(("anna", "shared stage " + good.Id), ((await store.History())[0].Who, (await store.History())[0].What));

        // The sender is a hash, never the address; two stages from one address count as one sender's two.
        IReadOnlyList<SharedStage> all = await store.SharedStages();
        Assert.DoesNotContain(all, s => s.Sender.Contains("192.0.2", StringComparison.Ordinal));
        // The list is newest first: the third stage is its address's only one, and the two before
        // it share an address, which gives 1, 2, 2.
        Assert.Equal([1, 2, 2], all.Select(s => s.SenderCount));
        Assert.Equal("not cleared: a target fell off the platform", all.Single(s => s.Id == bad.Id).Reason);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Plays_CountOnlyForApprovedStages_AndARemovalComesBackByUndo(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        SharedStage stage = await store.ShareStage("tower", Stage, "192.0.2.1");
        await store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        await store.RecordProof(stage.Id, true, 3.0, null);
        // A proof alone does not open the play count; approval has to come first.
        await Assert.ThrowsAsync<StoreRefusedException>(() => store.CountStagePlay(stage.Id, cleared: true));

        await store.ApproveStage(stage.Id, "anna");
        await store.CountStagePlay(stage.Id, cleared: true);
        await store.CountStagePlay(stage.Id, cleared: false);
        // Both calls raise Plays, but only the one with cleared: true raises Cleared, hence 2 and
        // 1.
        Assert.Equal((2L, 1L), ((await store.FindSharedStage(stage.Id))!.Plays, (await store.FindSharedStage(stage.Id))!.Cleared));

        await store.RemoveStage(stage.Id, "ben");
        Assert.Empty(await store.ApprovedStages());
        // Entry 0 is the removal, the latest change.
        await store.Undo((await store.History())[0].Id, "anna");
        SharedStage back = Assert.Single(await store.ApprovedStages());
        // The counts come back with the stage; a fresh start would show 0 plays.
        Assert.Equal((stage.Id, 2L), (back.Id, back.Plays));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task AClaimLeftByAStoppedProver_IsTakenAgainOnceStale_AndAReleasedOneAtOnce(string kind)
    {
        SqlStore store = await _kinds.Open(kind);
        SharedStage stage = await store.ShareStage("tower", Stage, "192.0.2.1");
        Assert.NotNull(await store.ClaimStageForProof(TimeSpan.FromMinutes(10)));
        Assert.Null(await store.ClaimStageForProof(TimeSpan.FromMinutes(10)));
        // An age limit of minus one second makes even a claim taken a moment ago too old, so the
        // test need not wait.
        Assert.Equal(stage.Id, (await store.ClaimStageForProof(TimeSpan.Zero - TimeSpan.FromSeconds(1)))!.Id);

        await store.ReleaseStageClaim(stage.Id);
        Assert.Equal(SharedStageState.Pending, (await store.FindSharedStage(stage.Id))!.State);
        Assert.Equal(stage.Id, (await store.ClaimStageForProof(TimeSpan.FromMinutes(10)))!.Id);
    }

    [Fact]
    public async Task TwoInstancesOnOnePostgresDatabase_ClaimingAtOnce_ProveEachStageOnce()
    {
        string database = cluster.NewDatabase();
        // Each instance gets its own folder, so the database is what they have in common.
        await using PostgresStore a = await PostgresStore.Open(_kinds.NewFolder(), database);
        await using PostgresStore b = await PostgresStore.Open(_kinds.NewFolder(), database);
        var shared = new List<long>();
        for (int i = 0; i < 40; i++)
            shared.Add((await a.ShareStage("s" + i, Stage, "192.0.2.1")).Id);

        // Claims until the queue answers null, and records each proof before the next claim so
        // that no stage stays in proving.
        async Task<List<long>> Drain(PostgresStore store)
        {
            var mine = new List<long>();
            while (await store.ClaimStageForProof(TimeSpan.FromMinutes(10)) is SharedStage s)
            {
                mine.Add(s.Id);
                await store.RecordProof(s.Id, true, 1.0, null);
            }
            return mine;
        }

        // Two loops per instance make claims compete within an instance as well as between the
        // two.
        List<long>[] claims = await Task.WhenAll(Drain(a), Drain(b), Drain(a), Drain(b));
        List<long> all = claims.SelectMany(c => c).ToList();
        // Sorted lists of ids show both kinds of error: a stage claimed twice makes the list
        // longer, a missed one makes it shorter.
        Assert.Equal(shared.Order(), all.Order());
        Assert.True(claims.Count(c => c.Count > 0) >= 2, "both instances took part");
    }
}
