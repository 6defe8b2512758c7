/*
 * Drives the statistics from the consent answer, through events emitted on EventStream, to the
 * batch files that PlayStats.Flush leaves in its queue, and reads those files back to compare. The
 * constructor swaps the clock, web requests and network for fakes and opens the preferences in a
 * temporary folder, which Dispose removes. Tests that expect statistics call ShareStats.Set(true)
 * before PlayStats.Start, and flush before they look at the queue.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;
using Sinkhole.Platform.UI;
using Sinkhole.Stats;
using Sinkhole.Telemetry;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Stats;

/// <summary>The statistics inside the game: the consent, what the game's events become, the batches and their queue.</summary>
public sealed class PlayStatsTests : IDisposable
{
    /// <summary>
    /// The fake clock starts here and Read validates against the same instant, so event times can
    /// be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 4, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets a folder of its own and no
    /// queue or preference leaks into the next.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-stats-" + Guid.NewGuid().ToString("N"));
    private readonly FakeWebRequests _web = new();

    /// <summary>
    /// The reset comes first so that it cannot undo the fakes and the preferences folder set after
    /// it.
    /// </summary>
    public PlayStatsTests()
    {
        ProcessState.Reset();
        MainThread.Bind();
        Prefs.OpenDirectory(_dataDir);
        Facilities.Clock = new FakeWallClock(Now);
        Facilities.WebRequests = _web;
        Facilities.Network = new FakeNetwork();
        AppPackage.Identifier = "io.sinkhole.game";
        WebService.BaseUrl = new Uri("http://127.0.0.1:9/");
    }

    /// <summary>
    /// State is reset before the folder goes, since the preferences were opened inside it.
    /// </summary>
    public void Dispose()
    {
        ProcessState.Reset();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Decodes the files in queue order. A batch the reader refuses throws with the reader's
    /// reason, so a bad file fails the test instead of just being missing from the result.
    /// </summary>
    private static List<StatBatch> Read(StatsQueue queue) =>
        [.. queue.Files().Select(f => StatBatchJson.TryRead(File.ReadAllBytes(f), Now, out StatBatch b, out string why) ? b : throw new InvalidDataException(why))];

    [Theory]
    [InlineData(ConsentPrompt.ShareButton, 1, true)]
    [InlineData(ConsentPrompt.NoThanksButton, 0, false)]
    public void TheConsentPrompt_StoresTheAnswer_AndOnlyAYesMakesAnInstallId(string button, int stored, bool hasId)
    {
        ConsentPrompt.Build();
        Assert.False(ShareStats.Answered);

        Assert.Single(Objects.FindAll<Button>(), b => b.SceneObject.Name == button).Click();

        // The default of -1 tells a missing answer from a stored 0, which means no.
        Assert.Equal(stored, Prefs.GetInt(ShareStats.Key, -1));
        Assert.Equal(hasId, StatBatchJson.IsInstallId(Prefs.GetString(ShareStats.InstallIdKey, "")));
        // The prompt's button is looked for only after a frame has run, so its removal need not be
        // finished within the click itself.
        GameLoop.Current.RunFrame(1f / 60f);
        Assert.DoesNotContain(Objects.FindAll<Button>(), b => b.SceneObject.Name == button);
    }

    [Fact]
    public void WithoutConsent_NothingIsKept_AndNothingSent()
    {
        // ShareStats was never set here, so this covers a player who has not answered yet, not one
        // who said no.
        PlayStats.Start(_dataDir);
        EventStream.Emit("onNewGame", ("stage", "1005"), ("level", 0));
        EventStream.Emit("levelComplete", ("text", "Level 1 Complete!"), ("stars", 3), ("best", false), ("seconds", 4.42));
        PlayStats.Flush();
        PlayStats.Stop();

        Assert.Equal(0, PlayStats.PendingCount);
        Assert.Empty(PlayStats.Queue!.Files());
        Assert.Empty(_web.Sent);
    }

    [Fact]
    public void TheGamesEvents_BecomeStatistics_WithTheLevelAsThePlayerSeesIt_AndOneLossARun()
    {
        ShareStats.Set(true);
        PlayStats.Start(_dataDir);
        EventStream.Emit("onNewGame", ("stage", "1005"), ("level", 0));
        // Adds no statistic of its own but moves the stage on: the win below is reported for stage
        // 1006, although the run started on 1005. Level 0 in the event becomes level 1 in the
        // statistic.
        EventStream.Emit("onNextLevel", ("stage", "1006"), ("level", 0));
        EventStream.Emit("levelComplete", ("text", "Level 1 Complete!"), ("stars", 2), ("best", false), ("seconds", 4.42));
        EventStream.Emit("onNewGame", ("stage", "1008"), ("level", 1));
        EventStream.Emit("onGameOver", ("stage", "1008"), ("level", 1), ("role", "Save"));
        // A second game over in the same run must not add a second loss; only another onNewGame
        // starts a new run.
        EventStream.Emit("onGameOver", ("stage", "1008"), ("level", 1), ("role", "Save"));
        EventStream.Emit("adShown", ("network", "StartApp"), ("kind", "rewarded"));
        // With a reward, one close becomes two statistics: AdClosed, then AdRewarded.
        EventStream.Emit("adClosed", ("network", "StartApp"), ("kind", "rewarded"), ("reward", true));
        EventStream.Emit("ratePrompt", ("shown", false), ("title", "Enjoying Sinkhole?"));
        EventStream.Emit("houseAdShown", ("title", "Marble Drift"), ("form", "FullScreen"), ("video", "marble_drift.mp4"));
        // Closing through PlayBtn counts as HouseAdPlay. The rate prompt and the plain click leave
        // no statistic.
        EventStream.Emit("houseAdClosed", ("button", "PlayBtn"), ("video", "marble_drift.mp4"));
        EventStream.Emit("click", ("button", "RetryBtn"));
        PlayStats.Flush();

        StatBatch batch = Assert.Single(Read(PlayStats.Queue!));
        Assert.Equal(ShareStats.InstallId, batch.Install);
        Assert.Equal(Buckets.Of(batch.Install), batch.Bucket);
        long at = Now.ToUnixTimeMilliseconds();
        // SessionStart has no Emit above; it comes from starting with consent given. The loss has
        // 0 seconds because nothing in the test moves time on after the level starts.
        Assert.Equal<StatEvent>([
            new(StatKind.SessionStart, at),
            new(StatKind.LevelStart, at) { Level = 1, Stage = "1005" },
            new(StatKind.LevelWin, at) { Level = 1, Stage = "1006", Seconds = 4.42, Stars = 2 },
            new(StatKind.LevelStart, at) { Level = 2, Stage = "1008" },
            new(StatKind.LevelLoss, at) { Level = 2, Stage = "1008", Seconds = 0 },
            new(StatKind.AdShown, at) { Network = "StartApp", AdKind = "rewarded" },
            new(StatKind.AdClosed, at) { Network = "StartApp", AdKind = "rewarded" },
            new(StatKind.AdRewarded, at) { Network = "StartApp", AdKind = "rewarded" },
            new(StatKind.HouseAdShown, at) { Video = "marble_drift.mp4" },
            new(StatKind.HouseAdPlay, at) { Video = "marble_drift.mp4" },
        ], batch.Events);
    }

    [Fact]
    public void AFlushOfManyEvents_IsCutIntoBatchesUnder64KB_ThatTheServiceReads()
    {
        ShareStats.Set(true);
        PlayStats.Start(_dataDir);
        // Each video name has 44 characters, so the names alone take 132,000 bytes, more than two
        // batches of 65,536 can hold. That is why at least three files are expected.
        for (int i = 0; i < 3000; i++)
            EventStream.Emit("houseAdShown", ("title", "t"), ("form", "FullScreen"), ("video", new string('v', 40) + ".mp4"));
        PlayStats.Flush();

        string[] files = [.. PlayStats.Queue!.Files()];
        Assert.True(files.Length >= 3);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, StatBatch.MaxBytes));
        // The 3000 adverts plus the session start: cutting must neither lose nor repeat an event.
        Assert.Equal(3001, Read(PlayStats.Queue!).Sum(b => b.Events.Count));
    }

    [Fact]
    public void TheQueue_KeepsTheNewest64Batches()
    {
        var queue = new StatsQueue(Path.Combine(_dataDir, StatsQueue.FolderName));
        // The single byte numbers the batch. Of 70, the six oldest are dropped, so the first file
        // left holds 7 and the last 70, which also shows that Files lists the oldest first.
        for (int i = 1; i <= 70; i++)
            Assert.True(queue.Add([(byte)i]));

        IReadOnlyList<string> files = queue.Files();
        Assert.Equal(64, files.Count);
        Assert.Equal(7, File.ReadAllBytes(files[0])[0]);
        Assert.Equal(70, File.ReadAllBytes(files[^1])[0]);
    }

    [Fact]
    public void WithdrawingConsent_EmptiesTheQueue_ForgetsTheInstallId_AndAsksTheServiceToDelete()
    {
        ShareStats.Set(true);
        // Read before consent is withdrawn, because the id is empty afterwards and the expected
        // DELETE request needs it.
        string install = ShareStats.InstallId;
        PlayStats.Start(_dataDir);
        // Writes the session start to disk, so the queue has something to lose when consent is
        // withdrawn.
        PlayStats.Flush();
        Assert.NotEmpty(PlayStats.Queue!.Files());

        ShareStats.Set(false);

        Assert.Empty(PlayStats.Queue!.Files());
        Assert.False(Prefs.HasKey(ShareStats.InstallIdKey));
        Assert.Equal("", ShareStats.InstallId);
        // Only DELETE requests are counted, so an upload sent along the way would not upset the
        // check.
        Assert.Equal("DELETE http://127.0.0.1:9/Telemetry/v1/installs/" + install, Assert.Single(_web.Sent, s => s.Request.StartsWith("DELETE ", StringComparison.Ordinal)).Request);
        // The bucket stays a number from 0 to 99 without an install id (drawn once, then the same).
        Assert.InRange(ShareStats.Bucket, 0, 99);
        Assert.Equal(ShareStats.Bucket, ShareStats.Bucket);
    }
}
