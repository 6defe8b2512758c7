using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Service;

namespace Sinkhole.Tests.Service;

/// <summary>The dev web service on a free loopback port, serving a content folder of the test's own.</summary>
public sealed class DevServiceTests : IAsyncLifetime
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "sinkhole-service-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly HttpClient _client = new();
    private WebApplication? _app;
    private string _base = "";

    // Filled by the reader, never by this code.
#pragma warning disable CS0649
    private sealed class Priorities
    {
        public int ratepriority;
        public int adspriority;
        public int zorvadspriority;
    }
#pragma warning restore CS0649

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_content, "ManageAds"));
        Directory.CreateDirectory(Path.Combine(_content, "ManageVideos", "AllIcons"));
        File.WriteAllText(Path.Combine(_content, "ManageAds", "ads-config.json"), """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""");
        File.WriteAllBytes(Path.Combine(_content, "ManageVideos", "AllIcons", "clip.mp4"), [0, 1, 2, 3, 250]);
        File.WriteAllText(Path.Combine(_content, "secret.txt"), "outside the videos folder");
        _app = DevService.Build(new ServiceOptions { Port = 0, ContentFolder = _content, RequestLogged = _requests.Enqueue });
        await _app.StartAsync();
        _base = DevService.BaseAddress(_app);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        if (_app is not null)
            await _app.DisposeAsync();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void AdsConfiguration_ReachesTheEngine_AndAnEditShowsAtTheNextRequest()
    {
        Assert.StartsWith("http://127.0.0.1:", _base);
        Assert.Equal((3, 2, 5), FetchPriorities("com.example.game"));

        File.WriteAllText(Path.Combine(_content, "ManageAds", "ads-config.json"), """[{"ratepriority":7,"adspriority":1,"zorvadspriority":0}]""");
        Assert.Equal((7, 1, 0), FetchPriorities("com.example.game"));
        Assert.Contains(_requests, line => line.StartsWith("GET /ManageAds/Services/ManageAds.php appid=\"com.example.game\" -> 200", StringComparison.Ordinal));
    }

    private (int, int, int) FetchPriorities(string appid)
    {
        ProcessState.Reset();
        WebRequest request = Facilities.WebRequests.Get(_base + "ManageAds/Services/ManageAds.php?appid=" + appid);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            GameLoop.Current.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.Equal(WebRequestOutcome.Done, request.Outcome);
        Assert.True(JsonRecord.TryRead(request.Text.Replace("]", "").Replace("[", ""), "ads configuration", out Priorities? read));
        return (read!.ratepriority, read.adspriority, read.zorvadspriority);
    }

    [Fact]
    public async Task Catalogue_IsTheStoredFile_OrAnEmptyArrayWithoutOne()
    {
        Assert.Equal("[]", await _client.GetStringAsync(_base + "ManageVideos/Services/ManageAds.php?appid="));
        const string catalogue = """[{"gametitle":"Stack","androidid":"com.example.stack","iosid":"1","videoname":"clip.mp4"}]""";
        File.WriteAllText(Path.Combine(_content, "ManageVideos", "catalogue.json"), catalogue);
        Assert.Equal(catalogue, await _client.GetStringAsync(_base + "ManageVideos/Services/ManageAds.php?appid="));
        Assert.Contains(_requests, line => line.Contains("appid=\"\" -> 200", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("clip.mp4", 200)]
    [InlineData("missing.mp4", 404)]
    [InlineData("..", 404)]
    [InlineData("%2e%2e", 404)]
    [InlineData("..%2F..%2Fsecret.txt", 404)]
    [InlineData("..%5C..%5Csecret.txt", 404)]
    [InlineData("%2Fetc%2Fpasswd", 404)]
    [InlineData("clip.mp4%00.txt", 400)]
    public async Task Videos_AreServedByPlainFileNameOnly(string name, int status)
    {
        using HttpResponseMessage reply = await _client.GetAsync(_base + "ManageVideos/AllIcons/" + name);
        Assert.Equal(status, (int)reply.StatusCode);
        if (status == 200)
        {
            Assert.Equal([0, 1, 2, 3, 250], await reply.Content.ReadAsByteArrayAsync());
            Assert.Equal("video/mp4", reply.Content.Headers.ContentType?.MediaType);
        }
    }

    [Fact]
    public void ShippedContent_HoldsAReadableAdsConfiguration()
    {
        string shipped = Path.Combine(new ServiceOptions().ContentFolder, "ManageAds", "ads-config.json");
        string text = File.ReadAllText(shipped).Replace("]", "").Replace("[", "");
        Assert.True(JsonRecord.TryRead(text, "shipped ads configuration", out Priorities? read));
        Assert.True(read!.ratepriority > 0 && read.adspriority > 0 && read.zorvadspriority > 0);
    }
}
