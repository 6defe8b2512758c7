/*
 * Launches the game against a service started for each test and compares what the player agreed to
 * with what arrived in the stats store, the request log and the device's own folder. A device is a
 * folder from NewDevice: a second launch on the same folder is the same player coming back, with
 * the saved answer, progress and queue. Report waits for the service to finish writing before it
 * reads, so tests go through it or call Drained themselves before they count events just sent.
 */
using Sinkhole.Service.Telemetry;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Service.Tests.Support;
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Tests.Telemetry;

/// <summary>The game as players launch it, with and without their consent, against the service.</summary>
public sealed class GameStatsTests : IAsyncLifetime
{
    /// <summary>
    /// Every folder NewDevice made, kept so that DisposeAsync can delete them after the test.
    /// </summary>
    private readonly List<string> _folders = [];
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs, so no test sees the
    /// null.
    /// </summary>
    private RunningService _service = null!;

    public async Task InitializeAsync() => _service = await RunningService.Start();

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        foreach (string folder in _folders)
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The random name keeps players apart. Call it once per player and reuse the result to launch
    /// the same player again.
    /// </summary>
    private string NewDevice()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkhole-device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Drained comes first because a batch is accepted before it is stored. The range runs from
    /// yesterday to tomorrow, so a run that crosses midnight UTC is still counted in full.
    /// </summary>
    private async Task<StatsReport> Report()
    {
        await _service.Stats.Drained();
        DateOnly today = DateOnly.FromDateTime(DateTime.UtcNow);
        return await new ReportRange("io.sinkhole.game", today.AddDays(-1), today.AddDays(1)).Load(_service.Stats.Store);
    }

    /// <summary>
    /// Each line is a name, a type and a value with tabs between them, as in "ShareStats\tint\t0".
    /// </summary>
    private static string[] Prefs(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public async Task ThreeWonLevelsWithConsent_AndTwoWithout_GiveOneWinForEachOfTheFirstThreeLevels_AndNothingOfTheOther()
    {
        string url = _service.BaseAddress;
        (int yes, _, string yesError) = await GameLaunch.RunToEnd(NewDevice(), "--autoplay", "--runs", "3", "--share-stats", "yes", "--service-url", url);
        string noDevice = NewDevice();
        (int no, string noPrefs, _) = await GameLaunch.RunToEnd(noDevice, "--autoplay", "--runs", "2", "--share-stats", "no", "--service-url", url, "--print-prefs");

        Assert.True(yes == 0, yesError);
        Assert.Equal(0, no);
        StatsReport report = await Report();
        // Each win moves the player on, so three runs give one start and one win on each of levels
        // 1 to 3. Had the other player's two runs been counted, levels 1 and 2 would show two
        // players.
        Assert.Equal("level,players,started,won,lost\n1,1,1,1,0\n2,1,1,1,0\n3,1,1,1,0\n", ReportCsv.Write("levels", report));
        Assert.Equal(1, report.ByVariant().Sum(v => v.Players));
        // The refusal itself is saved, as 0, but no install id is made for a player who refused.
        Assert.Contains("ShareStats\tint\t0", Prefs(noPrefs));
        Assert.DoesNotContain(Prefs(noPrefs), line => line.StartsWith(ShareStatsKeys.InstallId, StringComparison.Ordinal));
        // The player who said no never posted anything: the only posts came from the other one.
        Assert.Single(_service.Requests, line => line.StartsWith("POST /Telemetry/v1/events", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutAnAnswer_AHeadlessRunNeverAsks_AndSendsNothing()
    {
        string device = NewDevice();
        (int code, string output, _) = await GameLaunch.RunToEnd(device, "--autoplay", "--runs", "1", "--service-url", _service.BaseAddress, "--print-prefs");

        Assert.Equal(0, code);
        // Neither an answer nor an id may be saved, so the question stays open for a later launch.
        Assert.DoesNotContain(Prefs(output), line => line.StartsWith("ShareStats", StringComparison.Ordinal) || line.StartsWith(ShareStatsKeys.InstallId, StringComparison.Ordinal));
        Assert.DoesNotContain(_service.Requests, line => line.Contains("/Telemetry/", StringComparison.Ordinal));
        // A missing queue folder and an empty one both pass; only a file waiting in it fails.
        Assert.False(Directory.Exists(Path.Combine(device, "stats-queue")) && Directory.GetFiles(Path.Combine(device, "stats-queue")).Length > 0);
    }

    [Fact]
    public async Task BatchesMadeWhileTheServiceIsDown_WaitOnDisk_AndGoAtTheNextLaunch()
    {
        string device = NewDevice();
        // Nothing listens on this port, so the first launch can't deliver its batches.
        string down = "http://127.0.0.1:" + FreePort() + "/";
        (int first, _, _) = await GameLaunch.RunToEnd(device, "--autoplay", "--runs", "1", "--share-stats", "yes", "--service-url", down);
        // Listed before the second launch, which empties the queue.
        string[] waiting = Directory.GetFiles(Path.Combine(device, "stats-queue"), "*.json");

        Assert.Equal(0, first);
        Assert.NotEmpty(waiting);
        // A queued file has to be a complete, valid batch; if one is not, the reader's reason
        // becomes the failure message.
        Assert.All(waiting, file => Assert.True(StatBatchJson.TryRead(File.ReadAllBytes(file), DateTimeOffset.UtcNow, out _, out string why), why));

        (int second, _, _) = await GameLaunch.RunToEnd(device, "--autoplay", "--runs", "1", "--service-url", _service.BaseAddress);

        Assert.Equal(0, second);
        // The second launch passed no --share-stats, so an empty queue also shows that the saved
        // yes still holds.
        Assert.Empty(Directory.GetFiles(Path.Combine(device, "stats-queue"), "*.json"));
        StatsReport report = await Report();
        // Both launches' sessions, the first one's from the disk.
        Assert.Equal(2, report.Sessions);
        // The first launch won level 1 and the second went on to level 2, so both levels appear
        // only if the queued batch arrived too.
        Assert.Equal([1, 2], report.Levels().Where(l => l.Won > 0).Select(l => l.Level));
    }

    [Fact]
    public async Task WithdrawingConsent_RemovesTheInstallId_AndTheServiceDeletesItsEvents()
    {
        string device = NewDevice();
        (_, string firstPrefs, _) = await GameLaunch.RunToEnd(device, "--autoplay", "--runs", "1", "--share-stats", "yes", "--service-url", _service.BaseAddress, "--print-prefs");
        // The id is the third field of its line, after the name and the type.
        string install = Assert.Single(Prefs(firstPrefs), l => l.StartsWith(ShareStatsKeys.InstallId + "\t", StringComparison.Ordinal)).Split('\t')[2];
        await _service.Stats.Drained();
        // There must be events to delete, or the zero count further down would prove nothing.
        Assert.True(await _service.Stats.Store.RawCount(install: install) > 0);

        (int code, string prefs, _) = await GameLaunch.RunToEnd(device, "--autoplay", "--runs", "1", "--share-stats", "no", "--service-url", _service.BaseAddress, "--print-prefs");

        Assert.Equal(0, code);
        // Looks for the id anywhere in a line, so a copy under another setting name would fail as
        // well.
        Assert.DoesNotContain(Prefs(prefs), l => l.Contains(install, StringComparison.Ordinal));
        // Read without waiting for Drained: the events must be gone by the time the game has
        // exited.
        Assert.Equal(0, await _service.Stats.Store.RawCount(install: install));
        Assert.Single(_service.Requests, line => line.StartsWith("DELETE /Telemetry/v1/installs/", StringComparison.Ordinal) && line.Contains("-> 204", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ALongRun_SendsABatchEvery30SecondsOfPlay_AndTheRestAtExit()
    {
        (int code, _, _) = await GameLaunch.RunToEnd(NewDevice(), "--autoplay", "--frames", "4000", "--share-stats", "yes", "--service-url", _service.BaseAddress);

        Assert.Equal(0, code);
        // 66 s of play: at 30 s, at 60 s and at exit.
        Assert.Equal(3, _service.Requests.Count(line => line.StartsWith("POST /Telemetry/v1/events", StringComparison.Ordinal) && line.Contains("-> 202", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, and stopping the listener leaves that port with
    /// nobody answering on it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The game's setting names, spelled as the game stores them.</summary>
    private static class ShareStatsKeys
    {
        public const string InstallId = "StatsInstallId";
    }
}
