/*
 * Checks an A/B experiment at three points: how random install ids spread over the buckets, which
 * priorities the configuration address answers for a bucket, and the p-value that compares two
 * shares. The tests that need a service start one of their own, write to its Store directly and
 * read the outcome back over HTTP, from the history or from the refusal. The bucket and p-value
 * tests call the shared arithmetic with no service at all.
 */
using System.Text.Json;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Tests.Telemetry;

public sealed class ExperimentTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(5)]
    public void TheBucketsOfTenThousandInstalls_PutTheShareInB_WithinTwoPercent(int share)
    {
        // The share is also the seed, so a rerun draws the same ids and the result can't drift in
        // and out of the tolerance.
        var random = new Random(share);
        int inB = Enumerable.Range(0, 10_000).Count(_ => Buckets.VariantOf(Buckets.Of(StatBatches.InstallId(random)), share) == Buckets.B);

        // Dividing a count out of 10,000 by 100 gives percent: for a share of 30, 2,800 to 3,200
        // installs in B pass.
        Assert.InRange(inB / 100.0, share - 2, share + 2);
    }

    [Fact]
    public async Task TheConfiguration_AnswersEachBucketWithItsVariant_AndAnOldGameWithA()
    {
        await using RunningService service = await RunningService.Start();
        await service.Store.SetGamePriorities("io.sinkhole.game", new Priorities(10, 10, 10), "test");
        await service.Store.StartExperiment("io.sinkhole.game", 30, new Priorities(2, 3, 4), "test");
        string url = service.BaseAddress + "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game";

        async Task<int> Ads(string query) =>
            JsonDocument.Parse(await service.Client.GetStringAsync(url + query)).RootElement[0].GetProperty("adspriority").GetInt32();

        // A share of 30 gives B the buckets 0 to 29, so 29 and 30 sit on either side of the edge.
        // B answers 3 and A answers 10.
        Assert.Equal(3, await Ads("&bucket=0"));
        Assert.Equal(3, await Ads("&bucket=29"));
        Assert.Equal(10, await Ads("&bucket=30"));
        Assert.Equal(10, await Ads("&bucket=99"));
        // A bucket that is missing, negative or not a number gets A's answer instead of an error.
        Assert.Equal(10, await Ads(""));
        Assert.Equal(10, await Ads("&bucket=-1"));
        Assert.Equal(10, await Ads("&bucket=banana"));

        // Ending it keeps B for everyone, and the history says both steps.
        await service.Store.EndExperiment("io.sinkhole.game", keepB: true, "test");
        Assert.Equal(3, await Ads("&bucket=99"));
        Assert.Equal(3, await Ads(""));
        IReadOnlyList<Change> history = await service.Store.History();
        // The history is newest first. Ending with B kept writes two changes, the game's new
        // priorities and then the experiment's end, whose new value is null; the third entry is
        // the start.
        Assert.Equal(["experiment:io.sinkhole.game", "game:io.sinkhole.game", "experiment:io.sinkhole.game"], history.Take(3).Select(c => c.Subject));
        Assert.Null(history[0].NewValue);
    }

    [Theory]
    [InlineData(0, "the share of B must be a whole number from 1 to 99 percent")]
    [InlineData(100, "the share of B must be a whole number from 1 to 99 percent")]
    public async Task AShareOutsideOneTo99_IsRefused(int share, string message)
    {
        await using RunningService service = await RunningService.Start();
        await service.Store.SetGamePriorities("io.sinkhole.game", new Priorities(10, 10, 10), "test");
        var refused = await Assert.ThrowsAsync<StoreRefusedException>(() => service.Store.StartExperiment("io.sinkhole.game", share, new Priorities(1, 1, 1), "test"));
        Assert.Equal(message, refused.Message);
    }

    [Theory]
    [InlineData(50, 100, 50, 100, 1.0)]
    [InlineData(60, 100, 40, 100, 0.0047)]
    [InlineData(520, 1000, 500, 1000, 0.37)]
    public void TheTwoProportionTest_GivesTheTextbookPValues(long x1, long n1, long x2, long n2, double p)
    {
        // Both values are rounded to two decimals before they are compared, and equal shares must
        // give 1.
        Assert.Equal(p, Sinkhole.Service.Telemetry.ProportionTest.PValue(x1, n1, x2, n2)!.Value, 2);
    }
}
