/*
 * Checks that the static site written by the publish command gives the same answers as the live
 * service. InitializeAsync fills a store with cases that are awkward to turn into files, such as a
 * name with a space, an appid with capitals and an unapproved stage. Publish stops the service and
 * runs the command on its data folder, so anything a test wants from the live service must be
 * fetched before that call. The site folder is separate from the data folder and is removed after
 * the test.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Publish;

/// <summary>The published site served by Debian's nginx answers the game as the service does, byte for byte.</summary>
public sealed class PublishTests : IAsyncLifetime
{
    private readonly string _site = Path.Combine(Path.GetTempPath(), "sinkhole-site-" + Guid.NewGuid().ToString("N"));
    private RunningService _service = null!;

    public async Task InitializeAsync()
    {
        _service = await RunningService.Start();
        IServiceStore store = _service.Store;
        using (var video = new MemoryStream([9, 8, 7, 6]))
            await store.AddVideo("rope run.mp4", video, "anna");
        // With capitals here and both io.example.Caps and io.example.caps among the paths, a site
        // that treats case differently from the service shows up as a different body.
        await store.SetGamePriorities("io.example.Caps", new Priorities(1, 1, 1), "anna");
        await store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "anna");
        // Gives this game a catalogue of its own and makes the video servable, since a stored
        // video is served only while a catalogue names it.
        await store.AddHouseAd(CatalogueScope.Of("io.sinkhole.game"), new HouseAd(0, "Rope Run", "io.sinkhole.roperun", "", "rope run.mp4"), "anna");
        // Shared stage 1 approved, 2 still waiting for its proof.
        SharedStage approved = await store.ShareStage("tower", Stages.SharedStageStoreTests.Stage, "192.0.2.1");
        await store.ShareStage("waiting", Stages.SharedStageStoreTests.Stage, "192.0.2.1");
        await store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        // The result is recorded directly, without running the game: cleared, in 3.5 seconds.
        // Approval comes after it, in the order a real stage goes through.
        await store.RecordProof(approved.Id, true, 3.5, null);
        await store.ApproveStage(approved.Id, "anna");
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        if (Directory.Exists(_site))
            Directory.Delete(_site, recursive: true);
    }

    /// <summary>
    /// Runs the command in process and returns its exit code with both output streams as text.
    /// Calling it again is fine, because a second stop of the app does nothing.
    /// </summary>
    private async Task<(int Code, string Output, string Error)> Publish(int port)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        await _service.App.StopAsync(); // the command opens the store on its own, as it would from the shell
        int code = await PublishCommand.Run(["--data", _service.DataFolder, "--out", _site, "--nginx-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Requests put to both servers. They cover known and unknown games, encoded and repeated
    /// parameters, videos, shared stages and names from the site folder itself. For example,
    /// io%252Esinkhole%252Egame decoded once is io%2Esinkhole%2Egame, which is not the game's id,
    /// while io%2Esinkhole%2Egame is. Stage 1 is approved, 2 is waiting and 3 doesn't exist.
    /// nginx.conf and logs lie beside www in the site folder, outside what is published.
    /// </summary>
    private static readonly string[] Paths =
    [
        "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game",
        "ManageAds/Services/ManageAds.php?appid=io.example.Caps",
        "ManageAds/Services/ManageAds.php?appid=io.example.caps",
        "ManageAds/Services/ManageAds.php?appid=com.example.stranger",
        "ManageAds/Services/ManageAds.php?appid=",
        "ManageAds/Services/ManageAds.php?appid=..%2F..%2Fnginx.conf",
        "ManageAds/Services/ManageAds.php",
        // Odd spellings: decoded once, the first value, the name of the parameter in any case.
        "ManageAds/Services/ManageAds.php?appid=io%2Esinkhole%2Egame",
        "ManageAds/Services/ManageAds.php?appid=%69o%2esinkhole.gam%65",
        "ManageAds/Services/ManageAds.php?appid=io%252Esinkhole%252Egame",
        "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game&appid=com.example.stranger",
        "ManageAds/Services/ManageAds.php?appid=com.example.stranger&appid=io.sinkhole.game",
        "ManageAds/Services/ManageAds.php?APPID=io.sinkhole.game",
        "ManageAds/Services/ManageAds.php?appid=io.sinkhole.game+",
        "ManageVideos/Services/ManageAds.php?appid=io.sinkhole.marbledrift&appid=",
        "ManageVideos/Services/ManageAds.php?appid=io%2Esinkhole%2Emarbledrift",
        "ManageVideos/Services/ManageAds.php?appid=",
        "ManageVideos/Services/ManageAds.php?appid=io.sinkhole.game",
        "ManageVideos/Services/ManageAds.php?appid=io.sinkhole.tiletumble",
        "ManageVideos/Services/ManageAds.php?appid=io.sinkhole.marbledrift&x=1",
        "ManageVideos/AllIcons/marble_drift.mp4",
        "ManageVideos/AllIcons/rope%20run.mp4",
        "ManageVideos/AllIcons/missing.mp4",
        "ManageVideos/AllIcons/..%2F..%2Fnginx.conf",
        "Stages/v1/stages",
        "Stages/v1/stages/1",
        "Stages/v1/stages/2",
        "Stages/v1/stages/3",
        "Stages/v1/stages/abc",
        "Stages/v1/stages/..%2F..%2Fnginx.conf",
        "Stages/list.json",
        "nginx.conf",
        "logs/access.log",
    ];

    [Fact]
    public async Task EveryPath_AnswersAsTheService()
    {
        // Status, content type, caching header and body per path, collected while the service
        // still runs; Publish stops it.
        var expected = new Dictionary<string, (int, string?, string?, byte[])>();
        foreach (string path in Paths)
        {
            using HttpResponseMessage reply = await _service.Client.GetAsync(_service.BaseAddress + path);
            expected[path] = ((int)reply.StatusCode, reply.Content.Headers.ContentType?.ToString(), reply.Headers.CacheControl?.ToString(), await reply.Content.ReadAsByteArrayAsync());
        }
        // The port is chosen before publishing because the command writes it into nginx.conf, and
        // nginx must then be reached on the same one.
        int port = NginxSite.FreePort();
        Assert.Equal(0, (await Publish(port)).Code);

        await using NginxSite nginx = await NginxSite.Start(_site, port);
        using var client = new HttpClient();
        foreach ((string path, (int code, string? type, string? caching, byte[] body)) in expected)
        {
            using HttpResponseMessage reply = await client.GetAsync(nginx.BaseAddress + path);
            Assert.True(code == (int)reply.StatusCode, $"{path}: {(int)reply.StatusCode}, the service {code}");
            // For a refusal only the status has to agree; the two servers may word their error
            // pages differently.
            if (code != 200)
                continue;
            byte[] served = await reply.Content.ReadAsByteArrayAsync();
            Assert.True(body.AsSpan().SequenceEqual(served), path);
            Assert.Equal((type, caching), (reply.Content.Headers.ContentType?.ToString(), reply.Headers.CacheControl?.ToString()));
        }
    }

    [Fact]
    public async Task PublishingAgain_ReplacesTheFiles_AndKeepsTheRestOfTheSite()
    {
        // 8080 is only text in the configuration here: nginx isn't started, so the port needn't be
        // free.
        Assert.Equal(0, (await Publish(8080)).Code);
        File.WriteAllText(Path.Combine(_site, "mine.txt"), "kept");
        // The service is stopped, so the store is opened directly from its folder, and closed
        // again before the command opens it. Emptying the game's catalogue leaves no ad that names
        // "rope run.mp4".
        await using (SqlStore store = await SqliteStore.Open(_service.DataFolder))
            await store.SetCatalogue(CatalogueScope.Of("io.sinkhole.game"), [], "anna");
        (int code, string output, _) = await Publish(8080);

        Assert.Equal(0, code);
        // The three videos are the shipped clips of the studio-wide catalogue. The fourth,
        // published the first time, must be gone from disk as well as from the count.
        Assert.StartsWith($"published 9 replies and 3 videos to {_site}", output);
        Assert.False(File.Exists(Path.Combine(_site, "www", "ManageVideos", "AllIcons", "rope run.mp4")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_site, "mine.txt")));
        Assert.Contains("listen 127.0.0.1:8080;", File.ReadAllText(Path.Combine(_site, "nginx.conf")));
        // Sorted because the file system promises no order. The exact list also proves that
        // publishing leaves no working folder behind.
        Assert.Equal(["logs", "temp", "www"], Directory.GetDirectories(_site).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// A wrong command line gives exit code 2 and a message on the error stream. No arguments bring
    /// the usage text, an option without its value is named as unexpected, and a port outside 1 to
    /// 65535 is shown with its value.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Usage: publish")]
    [InlineData(new[] { "--out" }, "unexpected '--out'")]
    [InlineData(new[] { "--out", "x", "--nginx-port", "0" }, "unexpected '--nginx-port' 0")]
    [InlineData(new[] { "--out", "x", "--nginx-port", "70000" }, "unexpected '--nginx-port' 70000")]
    public async Task AWrongCommandLine_IsRefused(string[] args, string message)
    {
        var error = new StringWriter();
        Assert.Equal(2, await PublishCommand.Run(args, TextWriter.Null, error));
        Assert.Contains(message, error.ToString());
    }
}
