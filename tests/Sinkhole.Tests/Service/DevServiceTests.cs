/*
 * Runs the web service inside the test process and reads it through the engine's own web requests
 * and JSON reader. InitializeAsync starts the service and notes its address, FetchPriorities makes
 * one request by stepping the game loop until the reply is in, and DisposeAsync stops the service
 * and removes its folder. The last test reads the shipped configuration file directly, though the
 * service is started for it too.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Service;
using Sinkhole.Service.Store;

namespace Sinkhole.Tests.Service;

/// <summary>
/// The game's web service on a free loopback port, on a data folder of the test's own, read by the engine's web
/// requests and JSON reader as the game reads it. (The endpoints and the store have their own tests in
/// Sinkhole.Service.Tests.)
/// </summary>
public sealed class DevServiceTests : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sinkhole-service-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A concurrent queue, because the service adds lines while it handles requests and the test
    /// reads them from its own thread.
    /// </summary>
    private readonly ConcurrentQueue<string> _requests = new();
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
        _app = await DevService.Build(new ServiceOptions { Port = 0, DataFolder = _data, RequestLogged = _requests.Enqueue, ShowFirstPassword = _ => { } });
        await _app.StartAsync();
        // Only known after the start: port 0 lets the system choose a free port when the server
        // binds.
        _base = DevService.BaseAddress(_app);
    }

    public async Task DisposeAsync()
    {
        // Still null if the build failed. The service is stopped before its data folder is deleted
        // from under it.
        if (_app is not null)
            await _app.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task AdsConfiguration_ReachesTheEngine_AndAStoreEditShowsAtTheNextRequest()
    {
        Assert.StartsWith("http://127.0.0.1:", _base);
        Assert.Equal((3, 2, 5), FetchPriorities("com.example.game"));

        IServiceStore store = _app!.Services.GetRequiredService<IServiceStore>();
        await store.SetGamePriorities("com.example.game", new Sinkhole.Service.Store.Priorities(7, 1, 0), "test");
        Assert.Equal((7, 1, 0), FetchPriorities("com.example.game"));
        // The edit was for one game only, so another game's id still gets 3, 2, 5.
        Assert.Equal((3, 2, 5), FetchPriorities("io.sinkhole.game"));
        Assert.Contains(_requests, line => line.StartsWith("GET /ManageAds/Services/ManageAds.php appid=\"com.example.game\" -> 200", StringComparison.Ordinal));
    }

    private (int, int, int) FetchPriorities(string appid)
    {
        ProcessState.Reset();
        WebRequest request = Facilities.WebRequests.Get(_base + "ManageAds/Services/ManageAds.php?appid=" + appid);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The request is driven by running frames; the short sleep leaves the service time to
        // answer. After five seconds the loop gives up and the outcome check below fails instead
        // of the test hanging.
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            GameLoop.Current.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.Equal(WebRequestOutcome.Done, request.Outcome);
        // The reply is an array of one record while the reader is given a bare record, so the
        // brackets are removed: [{"adspriority":2}] becomes {"adspriority":2}. This works only
        // while no value holds a bracket itself.
        Assert.True(JsonRecord.TryRead(request.Text.Replace("]", "").Replace("[", ""), "ads configuration", out Priorities? read));
        return (read!.ratepriority, read.adspriority, read.zorvadspriority);
    }

    [Fact]
    public void ShippedContent_HoldsAReadableAdsConfiguration()
    {
        string shipped = Path.Combine(new ServiceOptions().ContentFolder, "ManageAds", "ads-config.json");
        string text = File.ReadAllText(shipped).Replace("]", "").Replace("[", "");
        Assert.True(JsonRecord.TryRead(text, "shipped ads configuration", out Priorities? read));
        // An int field that the file leaves out would stay 0, so asking for more than 0 also
        // proves that all three are present.
        Assert.True(read!.ratepriority > 0 && read.adspriority > 0 && read.zorvadspriority > 0);
    }
}
