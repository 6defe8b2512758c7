using System.Text;
using Sinkhole.Ads;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// Catalogues of thousands of records: a few downloads at a time, only for the records kept, one summary line per
/// sync and a download event only for a download that started.
/// </summary>
public sealed class BigCatalogueTests : IDisposable
{
    private readonly HouseAdFixture _f = new() { Priority = 0 };

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(20_000, 20_000, 50, "19950 records skipped: 19950 over the cap of 50")] // every video missing: never more than four at once
    [InlineData(200, 1, 1, "199 records skipped: 199 duplicates")]                     // all naming one video: one download
    [InlineData(3, 3, 3, "3 kept")]
    public void ManyRecords_DownloadAFewAtATime_OnlyTheKeptOnes_WithOneSummaryLine(int records, int distinct, int downloads, string said)
    {
        using var service = new SlowVideoService(Catalogue(records, distinct));
        WebServiceAt(service);
        using var log = new LogCapture();
        _f.Launch();
        _f.RunSync();

        Assert.Equal(downloads, service.VideoRequests);
        Assert.InRange(service.MostAtOnce, 1, 4);
        Assert.Equal(downloads, _f.Events.Named("download").Count(e => e["name"] != "adsData.json"));
        string summary = Assert.Single(log.Lines, l => l.Message.Contains("house ads: catalogue of", StringComparison.Ordinal)).Message;
        Assert.Contains(said, summary, StringComparison.Ordinal);
        // Each missing video is one failed request, and no more lines than that.
        Assert.InRange(log.Lines.Count, 1, downloads + 2);
        // The cache keeps the kept records only.
        Assert.True(HouseAdCatalogueReader.TryRead(File.ReadAllText(_f.CatalogueFile), "cache", out CatalogueRead? cached));
        Assert.Equal(Math.Min(distinct, 50), cached.Kept.Count);
    }

    private void WebServiceAt(SlowVideoService service) => _f.ServiceUrl = new Uri(service.Server.Url(""));

    private static string Catalogue(int records, int distinct)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < records; i++)
            text.Append(i > 0 ? "," : "").Append($$"""{"gametitle":"Game {{i}}","androidid":"io.a.g{{i}}","iosid":"1","videoname":"v{{i % distinct}}.mp4"}""");
        return text.Append(']').ToString();
    }

    /// <summary>Serves the catalogue; every video is missing (404), after a moment, and the most asked at once is counted.</summary>
    private sealed class SlowVideoService : IDisposable
    {
        private readonly string _catalogue;
        private int _now;
        private int _most;
        private int _videos;

        public SlowVideoService(string catalogue)
        {
            _catalogue = catalogue;
            Server = new LoopbackServer(Handle);
        }

        public LoopbackServer Server { get; }
        public int MostAtOnce => Volatile.Read(ref _most);
        public int VideoRequests => Volatile.Read(ref _videos);

        public void Dispose() => Server.Dispose();

        private async Task Handle(string pathAndQuery, Stream stream, CancellationToken token)
        {
            if (pathAndQuery.StartsWith("ManageVideos/Services/", StringComparison.Ordinal))
            {
                await LoopbackServer.ReplyAsync(stream, 200, _catalogue, token);
                return;
            }
            Interlocked.Increment(ref _videos);
            int now = Interlocked.Increment(ref _now);
            int seen;
            while (now > (seen = Volatile.Read(ref _most)) && Interlocked.CompareExchange(ref _most, now, seen) != seen)
            {
            }
            try
            {
                await Task.Delay(40, token);
                await LoopbackServer.ReplyAsync(stream, 404, "missing", token);
            }
            finally
            {
                Interlocked.Decrement(ref _now);
            }
        }
    }
}
