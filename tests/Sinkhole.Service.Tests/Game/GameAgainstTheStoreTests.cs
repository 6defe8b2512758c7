/*
 * Launches the game against a running service and checks the priorities and downloads that its
 * events report. One test changes the store between two launches on the same device. The other
 * publishes the store as files, serves them with nginx and expects the same launch as from the
 * service. Device folders and the published site lie under one temporary folder per test, removed
 * after the service is disposed.
 */
using System.Text.Json;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Service.Tests.Support;
using static Sinkhole.Service.Tests.Support.GameLaunch;

namespace Sinkhole.Service.Tests.Game;

/// <summary>The game itself, launched as a device launches it, against the store's service and its published files.</summary>
public sealed class GameAgainstTheStoreTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-gamestore-" + Guid.NewGuid().ToString("N"));
    private RunningService _service = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _service = await RunningService.Start();
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A launch also ends when the catalogue fails to download, rather than waiting for a sync that
    /// will not finish. The name and result are read only for download events, as GetProperty
    /// throws when a property is missing.
    /// </summary>
    private static bool SyncEnded(JsonElement e) =>
        SyncDone(e) || (Name(e) == "download" && e.GetProperty("name").GetString() == "adsData.json" && e.GetProperty("result").GetString() == "failed");

    /// <summary>A new clip for the catalogue: the bytes of a shipped one under a name the device has not cached.</summary>
    private async Task AddRopeRun()
    {
        string clip = Path.Combine(new ServiceOptions().ContentFolder, "ManageVideos", "AllIcons", "tile_tumble.mp4");
        await using (FileStream bytes = File.OpenRead(clip))
            await _service.Store.AddVideo("rope_run.mp4", bytes, "anna");
        await _service.Store.AddHouseAd(CatalogueScope.StudioWide, new HouseAd(0, "Rope Run", "io.sinkhole.roperun", "", "rope_run.mp4"), "anna");
    }

    [Fact]
    public async Task AnOperatorsChange_ReachesTheNextLaunch()
    {
        string device = Path.Combine(_dir, "device");
        await _service.Store.SetGamePriorities("io.sinkhole.game", new Priorities(3, 1, 5), "anna");
        List<JsonElement> first = await Run(_service.BaseAddress, device, SyncEnded);
        Assert.Equal((3, 1, 5), AdsConfig(first));
        // A fresh device fetches the catalogue and all three clips. The list is in name order, not
        // in the catalogue's order of marble, tile, garden.
        Assert.Equal(["adsData.json ok", "garden_grow.mp4 ok", "marble_drift.mp4 ok", "tile_tumble.mp4 ok"], Downloads(first));

        await AddRopeRun();
        List<JsonElement> second = await Run(_service.BaseAddress, device, SyncEnded);
        // On the same device the three earlier clips are not fetched again, only the catalogue and
        // the new clip.
        Assert.Equal(["adsData.json ok", "rope_run.mp4 ok"], Downloads(second));
        Assert.True(File.Exists(Path.Combine(device, "ZorvAds", "rope_run.mp4")));
    }

    [Fact]
    public async Task ThePublishedFilesOnNginx_GiveTheSameLaunchAsTheService()
    {
        // All three numbers differ from the shipped 3, 2 and 5, so a launch that reports them
        // cannot have fallen back on the shipped values.
        await _service.Store.SetGamePriorities("io.sinkhole.game", new Priorities(4, 1, 1), "anna");
        await AddRopeRun();
        // Each launch gets a fresh device. On a shared one the second would find the clips cached,
        // and the download lists would differ.
        List<JsonElement> fromService = await Run(_service.BaseAddress, Path.Combine(_dir, "device-a"), SyncEnded);

        string site = Path.Combine(_dir, "site");
        int port = NginxSite.FreePort();
        // Stops the app but keeps its data folder, which the publish command reads next. The
        // launch from nginx can then get nothing from the service.
        await _service.App.StopAsync();
        Assert.Equal(0, await PublishCommand.Run(["--data", _service.DataFolder, "--out", site, "--nginx-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)], TextWriter.Null, TextWriter.Null));
        List<JsonElement> fromNginx;
        // The port must be the one given to the publish command. The block stops nginx before the
        // site folder is deleted.
        await using (NginxSite nginx = await NginxSite.Start(site, port))
            fromNginx = await Run(nginx.BaseAddress, Path.Combine(_dir, "device-b"), SyncEnded);

        Assert.Equal((4, 1, 1), AdsConfig(fromService));
        Assert.Equal(AdsConfig(fromService), AdsConfig(fromNginx));
        Assert.Equal(["adsData.json ok", "garden_grow.mp4 ok", "marble_drift.mp4 ok", "rope_run.mp4 ok", "tile_tumble.mp4 ok"], Downloads(fromService));
        Assert.Equal(Downloads(fromService), Downloads(fromNginx));
    }
}
