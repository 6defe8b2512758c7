/*
 * Holds the SQLite and PostgreSQL stats stores to the same rules by running each test once per
 * kind. A test opens an empty store, appends batches from StatBatches.Played and compares the
 * store's answers with counts taken by LINQ from the same batches in memory. This covers the
 * roll-ups behind the report, the removal of one install and the dropping of old days. Raw events
 * and roll-ups are checked separately, because dropping old days removes the first and must leave
 * the second.
 */
using Sinkhole.Service.Telemetry;
using Sinkhole.Service.Tests.Store;
using Sinkhole.Service.Tests.Support;
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Tests.Telemetry;

/// <summary>
/// Tests in one xUnit collection share the cluster and run one after another; Open keeps their data
/// apart with a new database each time.
/// </summary>
[Collection(PostgresCluster.Collection)]
public sealed class StatsStoreTests(PostgresCluster cluster) : IAsyncLifetime
{
    /// <summary>
    /// A fixed midnight in UTC, so that day 0 of the generated data is a whole calendar day and day
    /// offsets can be added directly.
    /// </summary>
    private static readonly DateTimeOffset FirstDay = new(2026, 12, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly StoreKinds _kinds = new(cluster);
    private readonly List<StatsStore> _stores = [];

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The stores are closed before _kinds is disposed, since the SQLite ones work in folders it
    /// handed out.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (StatsStore store in _stores)
            await store.DisposeAsync();
        await _kinds.DisposeAsync();
    }

    /// <summary>
    /// Any kind other than "sqlite" opens PostgreSQL. Each call gets a new folder or database, and
    /// the store is noted for DisposeAsync to close.
    /// </summary>
    private async Task<StatsStore> Open(string kind)
    {
        StatsStore store = kind == "sqlite" ? await SqliteStatsStore.Open(_kinds.NewFolder()) : await PostgresStatsStore.Open(cluster.NewDatabase());
        _stores.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task TheRollUps_AgreeWithTheRawEvents_WrittenInAnyNumberOfFlushes(string kind)
    {
        StatsStore store = await Open(kind);
        List<StatBatch> batches = StatBatches.Played(seed: 7, installs: 60, FirstDay);
        // Unequal flushes, one install's days split over several, as the writer cuts them.
        var random = new Random(3);
        // The loop moves on by the size of each flush, so the header has no step of its own.
        for (int i = 0; i < batches.Count;)
        {
            // From 1 to 24 batches, cut to what is left so that the last flush does not run past
            // the end.
            int take = Math.Min(random.Next(1, 25), batches.Count - i);
            // The variant is fixed when a batch is appended: with a share of 50, bucket 49 is
            // stored as B and bucket 50 as A.
            await store.Append([.. batches.Skip(i).Take(take).Select(b => new AcceptedBatch(b, Buckets.VariantOf(b.Bucket, 50)))]);
            i += take;
        }

        // Every event beside the batch it came in, because the install is known only to the batch.
        // All expected numbers below are counted from this list.
        List<(StatBatch Batch, StatEvent Event)> raw = [.. batches.SelectMany(b => b.Events.Select(e => (b, e)))];
        Assert.Equal(raw.Count, await store.RawCount(StatBatches.Game));
        var report = new StatsReport(StatBatches.Game, DateOnly.FromDateTime(FirstDay.UtcDateTime), DateOnly.FromDateTime(FirstDay.UtcDateTime).AddDays(9),
            await store.Counts(StatBatches.Game, StatsReport.DayNumberOf(DateOnly.FromDateTime(FirstDay.UtcDateTime)), StatsReport.DayNumberOf(DateOnly.FromDateTime(FirstDay.UtcDateTime)) + 9));

        // Players are distinct installs, while starts, wins and losses are events: one install
        // that starts level 2 twice gives one player and two starts.
        var expectedLevels = raw.Where(r => r.Event.Level is not null).GroupBy(r => r.Event.Level!.Value).OrderBy(g => g.Key).Select(g => new StatsReport.LevelRow(g.Key,
            g.Where(r => r.Event.Kind == StatKind.LevelStart).Select(r => r.Batch.Install).Distinct().Count(),
            g.Count(r => r.Event.Kind == StatKind.LevelStart), g.Count(r => r.Event.Kind == StatKind.LevelWin), g.Count(r => r.Event.Kind == StatKind.LevelLoss)));
        Assert.Equal(expectedLevels, report.Levels());

        // An install counts once for each day it played, however many sessions it had, so the
        // players of all days add up to the distinct pairs.
        var installDays = raw.Select(r => (r.Batch.Install, r.Event.Day)).Distinct().ToList();
        Assert.Equal(installDays.Count, report.PerDay().Sum(d => d.Players));
        Assert.Equal(raw.Count(r => r.Event.Kind == StatKind.SessionStart), report.Sessions);
        // The generated adverts share one network and one kind, so they must come together in a
        // single row.
        Assert.Equal(raw.Count(r => r.Event.Kind == StatKind.AdShown), Assert.Single(report.Adverts()).Shown);
        // A return is measured from the install's own first day: with a first day of 100, playing
        // on 101 counts for Return1 and on 107 for Return7.
        var firstDays = installDays.GroupBy(d => d.Install).ToDictionary(g => g.Key, g => g.Min(d => d.Day));
        Assert.Equal(firstDays.Count, report.ByVariant().Sum(v => v.Players));
        Assert.Equal(installDays.Count(d => d.Day == firstDays[d.Install] + 1), report.ByVariant().Sum(v => v.Return1));
        Assert.Equal(installDays.Count(d => d.Day == firstDays[d.Install] + 7), report.ByVariant().Sum(v => v.Return7));
        // Both variants drew players (buckets below 50 are B).
        Assert.Equal(["A", "B"], report.Variants);

        // Any range reads the same counts as the raw events of its days, whichever spans cover it.
        int first = StatsReport.DayNumberOf(DateOnly.FromDateTime(FirstDay.UtcDateTime));
        // A single day, a stretch inside the data, a range far past both ends and one that trims
        // the first day; both ends are included.
        foreach ((int from, int to) in new[] { (first, first), (first + 2, first + 5), (first - 60, first + 60), (first + 1, first + 8) })
        {
            long starts = (await store.Counts(StatBatches.Game, from, to)).Where(c => c.Kind == StatKind.LevelStart).Sum(c => c.Count);
            Assert.Equal(raw.Count(r => r.Event.Kind == StatKind.LevelStart && r.Event.Day >= from && r.Event.Day <= to), starts);
        }
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task RemovingAnInstall_TakesEveryRawEventOfIt_AndLeavesTheOthers(string kind)
    {
        StatsStore store = await Open(kind);
        List<StatBatch> batches = StatBatches.Played(seed: 11, installs: 5, FirstDay);
        await store.Append([.. batches.Select(b => new AcceptedBatch(b, "A"))]);
        string gone = batches[0].Install;
        long before = await store.RawCount();
        long its = await store.RawCount(install: gone);
        Assert.True(its > 0);

        // The result is the number of raw events removed, which must match what was counted for
        // the install beforehand.
        Assert.Equal(its, await store.RemoveInstall(gone));

        Assert.Equal(0, await store.RawCount(install: gone));
        Assert.Equal(before - its, await store.RawCount());
        // Coming back after a new consent, it is a new player (its old rows are gone too).
        await store.Append([new AcceptedBatch(batches[0] with { Events = [new StatEvent(StatKind.SessionStart, FirstDay.AddDays(8).ToUnixTimeMilliseconds())] }, "A")]);
        int day8 = StatsReport.DayNumberOf(DateOnly.FromDateTime(FirstDay.UtcDateTime)) + 8;
        // The other installs began on day 0, so the one new player on day 8 can only be the
        // install that came back.
        Assert.Equal(1, (await store.Counts(StatBatches.Game, day8, day8)).Where(c => c.Kind == StatCount.NewPlayers).Sum(c => c.Count));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task DaysPastTheRetention_AreDropped_AndTheRollUpsStay(string kind)
    {
        StatsStore store = await Open(kind);
        List<StatBatch> batches = StatBatches.Played(seed: 5, installs: 8, FirstDay, days: 4);
        await store.Append([.. batches.Select(b => new AcceptedBatch(b, "A"))]);
        int first = StatsReport.DayNumberOf(DateOnly.FromDateTime(FirstDay.UtcDateTime));
        // The day given to DropBefore is itself kept: of days 0 to 3, days 0 and 1 go and days 2
        // and 3 stay.
        long kept = batches.SelectMany(b => b.Events).Count(e => e.Day >= first + 2);
        // Taken before the drop, over a range much wider than the data, to compare with the same
        // reading afterwards.
        long rolledUp = (await store.Counts(StatBatches.Game, first - 100, first + 100)).Where(c => c.Kind == StatKind.LevelStart).Sum(c => c.Count);

        // The result counts days dropped, not events.
        Assert.Equal(2, await store.DropBefore(first + 2));

        Assert.Equal(kept, await store.RawCount());
        Assert.Equal(rolledUp, (await store.Counts(StatBatches.Game, first - 100, first + 100)).Where(c => c.Kind == StatKind.LevelStart).Sum(c => c.Count));
        // No retention was set in this new store, so it answers with the default.
        Assert.Equal(StatsStore.DefaultRetentionDays, await store.RetentionDays());
    }
}
