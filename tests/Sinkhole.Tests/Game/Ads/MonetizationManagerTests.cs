/*
 * Drives MonetizationManager through the real game loop, with a loopback server for its
 * configuration and fakes for the ad networks and the clock. Launch resets the process, installs
 * the fakes, then registers and loads a scene holding a dispatcher and a manager. Calling it twice
 * in one test acts as a restart, because the data directory stays the same. Tests then run frames
 * until an adsConfig event or a logged problem shows that the reply was handled, and read
 * AdsCoreData, Prefs and the fakes. The _startApp and _events fields belong to the latest launch.
 */
using Sinkhole.Ads;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Ads;

/// <summary>
/// The monetization manager in a scene of its own, with the ads configuration served by a loopback server in the
/// test process and fake ad networks.
/// </summary>
public sealed class MonetizationManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const string Scene = "Game";
    /// <summary>
    /// Unique to each test instance, so stored values pass between launches of one test but not
    /// between tests.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-monetization-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Launch overwrites this process-wide identifier, so the earlier value is taken here, before
    /// any launch, and put back in Dispose.
    /// </summary>
    private readonly string _previousPackage = AppPackage.Identifier;
    /// <summary>
    /// Filled by the server's handler, which need not run on the test's thread; hence the lock in
    /// Serve.
    /// </summary>
    private readonly List<string> _paths = [];
    private FakeStartApp _startApp = new();
    private EventRecorder _events = new();

    public void Dispose()
    {
        ProcessState.Reset();
        AppPackage.Identifier = _previousPackage;
        try
        {
            // A missing directory raises an IOException too, so a test that stored nothing still
            // ends cleanly.
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A launch: fresh process state on the same data directory, the service at <paramref name="serviceUrl"/>.</summary>
    private void Launch(string? serviceUrl, INetworkReachability? network = null)
    {
        // The reset comes first, because everything below is installed into the process state it
        // leaves.
        ProcessState.Reset();
        MainThread.Bind();
        Prefs.OpenDirectory(_dataDir);
        _startApp = new FakeStartApp();
        Facilities.StartApp = _startApp;
        Facilities.AudienceNetwork = new FakeAudienceNetwork();
        // A fixed clock makes the consent time predictable, down to its 250 milliseconds.
        Facilities.Clock = new FakeWallClock(new DateTimeOffset(2026, 12, 24, 4, 30, 0, 250, TimeSpan.Zero));
        AppPackage.Identifier = "io.sinkhole.game";
        WebService.BaseUrl = serviceUrl is null ? null : new Uri(serviceUrl);
        // Set before the scene loads, so that the manager's start-up already sees the given
        // network.
        if (network is not null)
            Facilities.Network = network;
        // The recorder must be in place before the load, since consent is recorded during it.
        _events = EventRecorder.Install();
        // The factory runs at every load, so each later load makes a second dispatcher and
        // manager, the copies that the reload tests watch.
        SceneManager.Register(Scene, 0, static () =>
        {
            new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
            new SceneObject("MonetizationManager").AddComponent<MonetizationManager>();
        });
        // Takes effect within the call: the start-up test finds the consent before it has run a
        // frame.
        SceneManager.LoadSceneNow(Scene);
    }

    private LoopbackServer Serve(int status, string body) => new((path, stream, token) =>
    {
        lock (_paths)
            _paths.Add(path);
        return LoopbackServer.ReplyAsync(stream, status, body, token);
    });

    /// <summary>Runs frames until the request has come back and been read (or 5 s of wall time).</summary>
    private static void RunUntilSettled(Func<bool> done)
    {
        // Uses real time, not the fake clock, as the request really travels. Running out of time
        // does not fail here; the caller's assertions do that.
        DateTime until = DateTime.UtcNow.AddSeconds(5);
        while (!done() && DateTime.UtcNow < until)
        {
            GameLoop.Current.RunFrame(Frame);
            // Gives the server time to answer between frames, which would otherwise spin without a
            // pause.
            Thread.Sleep(1);
        }
        // Five more frames let anything that follows from the reply happen before the caller
        // looks.
        for (int i = 0; i < 5; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    /// <summary>
    /// Suits only replies that are accepted. A refused one raises no adsConfig event and would use
    /// up the full five seconds, so the refusal test waits for a logged problem instead.
    /// </summary>
    private void RunUntilConfigured() => RunUntilSettled(() => _events.NamedLines("adsConfig").Count > 0);

    [Fact]
    public void The_example_reply_sets_the_priorities_stores_5_and_the_next_launch_starts_at_10_10_reading_5()
    {
        using LoopbackServer server = Serve(200, """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""");
        Launch(server.Url(""));
        RunUntilConfigured();

        Assert.Equal(3, AdsCoreData.RatePriority);
        Assert.Equal(2, AdsCoreData.AdsPriority);
        Assert.Equal(5, Prefs.GetInt("ZorvAdsPriority"));
        Assert.Equal(["adsConfig rate=3 ads=2 zorv=5"], _events.NamedLines("adsConfig"));
        // The request names the install's bucket, 0 to 99.
        Assert.Matches(@"^ManageAds/Services/ManageAds\.php\?appid=io\.sinkhole\.game&bucket=[0-9]{1,2}$", Assert.Single(_paths));

        // With no service nothing replaces the starting values, so two priorities are back at 10
        // while the stored one is read as 5.
        Launch(serviceUrl: null);
        Assert.Equal(10, AdsCoreData.AdsPriority);
        Assert.Equal(10, AdsCoreData.RatePriority);
        Assert.Equal(5, AdsCoreData.ZorvAdsPriority);
    }

    [Theory]
    [InlineData("""[{"zorvadspriority":1,"list":[1,2]}]""", 0, 0, 1)]      // an unknown member may hold an array
    [InlineData("""[{"note":"[x]","ratepriority":2,"adspriority":5,"zorvadspriority":3}]""", 2, 5, 3)] // brackets inside texts stay texts
    [InlineData("""{"note":"[beta]","ratepriority":4,"adspriority":6,"zorvadspriority":1}""", 4, 6, 1)] // a bare object reads the same
    [InlineData("""[{"ratepriority":3,"zorvadspriority":5}]""", 3, 0, 5)]   // a missing member reads 0
    [InlineData("""[{"ratepriority":3,"adspriority":2}]""", 3, 2, 0)]       // and is stored as 0
    public void A_readable_reply_sets_what_it_holds(string reply, int rate, int ads, int zorv)
    {
        using LoopbackServer server = Serve(200, reply);
        Launch(server.Url(""));
        RunUntilConfigured();

        Assert.Equal(rate, AdsCoreData.RatePriority);
        Assert.Equal(ads, AdsCoreData.AdsPriority);
        Assert.Equal(zorv, AdsCoreData.ZorvAdsPriority);
        // The last row expects 0, which a missing key could also read as, so the key itself is
        // checked.
        Assert.True(Prefs.HasKey("ZorvAdsPriority"));
    }

    [Theory]
    [InlineData(500, """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""")]
    [InlineData(200, "<html>maintenance</html>")]
    [InlineData(200, "")]
    [InlineData(200, """[{"ratepriority":"3","adspriority":2,"zorvadspriority":5}]""")]
    [InlineData(200, """[{"ratepriority":1e999,"adspriority":2,"zorvadspriority":5}]""")]
    [InlineData(200, """[{"ratepriority":1,"adspriority":1,"zorvadspriority":1},{"ratepriority":2,"adspriority":2,"zorvadspriority":2}]""")]
    [InlineData(200, """[{"ratepriority":3,"ratepriority":4,"adspriority":2,"zorvadspriority":5}]""")]
    [InlineData(200, "null")]
    [InlineData(200, """[{}""")]                                            // not JSON: cut off
    [InlineData(200, """[{"zorvadspriority":1}]]]]""")]                     // not JSON: trailing brackets
    [InlineData(200, """[{"ratepriority":[3],"adspriority":[[2]],"zorvadspriority":5]}]""")]
    [InlineData(200, "[]")]
    [InlineData(200, """[[{"ratepriority":1,"adspriority":1,"zorvadspriority":1}]]""")]
    [InlineData(200, "[1]")]
    [InlineData(200, "\"text\"")]
    public void A_reply_that_is_not_one_good_record_changes_nothing(int status, string reply)
    {
        using LoopbackServer server = Serve(status, reply);
        // This first launch only leaves a 7 in the data directory. The second reads it back, so
        // the test can tell an untouched value from one the reply wrote.
        Launch(serviceUrl: null);
        AdsCoreData.ZorvAdsPriority = 7;
        // Opened before the second launch so that a problem logged during start-up is caught as
        // well.
        using var log = new LogCapture();
        Launch(server.Url(""));
        RunUntilSettled(() => log.Problems.Count > 0);

        Assert.NotEmpty(log.Problems);
        Assert.Empty(_events.NamedLines("adsConfig"));
        // 10 is the starting value of both priorities. Several of the refused replies hold
        // perfectly good numbers in part, so a half-applied record would show here.
        Assert.Equal(10, AdsCoreData.RatePriority);
        Assert.Equal(10, AdsCoreData.AdsPriority);
        Assert.Equal(7, AdsCoreData.ZorvAdsPriority);
        GameLoop.Current.RunFrame(Frame); // the frame loop is alive
    }

    [Fact]
    public void Without_a_reachable_service_no_request_is_made_and_nothing_changes()
    {
        using LoopbackServer server = Serve(200, """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""");
        // The server is running but the manager has no address for it; the second half gives the
        // address and takes the network away instead.
        Launch(serviceUrl: null);
        for (int i = 0; i < 30; i++)
            GameLoop.Current.RunFrame(Frame);
        Assert.Equal(0, server.Requests);
        Assert.Equal(10, AdsCoreData.AdsPriority);

        // Offline from before the scene loads: the manager's start-up must not reach the service either.
        Launch(server.Url(""), new OfflineNetwork());
        for (int i = 0; i < 30; i++)
            GameLoop.Current.RunFrame(Frame);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void Start_up_records_consent_then_creates_the_mediators_in_the_first_frame_and_asks_for_the_splash_after_it()
    {
        Launch(serviceUrl: null);
        // The long number is Launch's fixed clock in Unix milliseconds.
        Assert.Equal([("pas", true, 1798086600250L)], _startApp.Consents);
        Assert.Equal(["consent granted=True"], _events.NamedLines("consent"));
        Assert.Null(MonetizationManager.RewardVideos);
        Assert.False(MonetizationManager.IsRewardVideoLoaded);
        // Both show calls are made before any mediator exists and must simply do nothing. The
        // callback count is checked two frames later, so a request that was kept and answered late
        // would be noticed too.
        int calls = 0;
        MonetizationManager.ShowRewardVideoAd(_ => calls++);
        MonetizationManager.ShowInterstitialAd();
        Assert.Empty(_startApp.Splashes);

        GameLoop.Current.RunFrame(Frame);
        Assert.NotNull(MonetizationManager.Interstitials);
        Assert.NotNull(MonetizationManager.RewardVideos);
        // The house adverts decide in the first frame too; the splash is asked for once they have.
        Assert.Empty(_startApp.Splashes);
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal([new SplashConfig(3, 2)], _startApp.Splashes);
        Assert.Equal(0, calls);
        Assert.Equal(2, _startApp.Ads.Count);
    }

    [Fact]
    public void A_reply_that_changes_after_the_first_request_is_not_applied_by_a_later_loads_copy()
    {
        // The first request gets 3, 2, 5 and any later one 9, 8, 7, so a second request would show
        // in the values as well as in the count. The increment is interlocked because replies may
        // be made on different threads.
        int served = 0;
        using var server = new LoopbackServer((path, stream, token) => LoopbackServer.ReplyAsync(stream, 200,
            Interlocked.Increment(ref served) == 1
                ? """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]"""
                : """[{"ratepriority":9,"adspriority":8,"zorvadspriority":7}]""", token));
        Launch(server.Url(""));
        RunUntilConfigured();

        for (int load = 0; load < 3; load++)
        {
            SceneManager.LoadScene(Scene);
            // Half a second of wall time: ample for a loopback request the copy made to come back and be read.
            DateTime until = DateTime.UtcNow.AddSeconds(0.5);
            // Waits a fixed time and not for a condition, because the test is about something that
            // must not happen.
            while (DateTime.UtcNow < until)
            {
                GameLoop.Current.RunFrame(Frame);
                Thread.Sleep(2);
            }
        }

        Assert.Equal(1, server.Requests); // the copy destroys itself before its routine could ask
        Assert.Equal(["adsConfig rate=3 ads=2 zorv=5"], _events.NamedLines("adsConfig"));
        Assert.Equal((3, 2, 5), (AdsCoreData.RatePriority, AdsCoreData.AdsPriority, AdsCoreData.ZorvAdsPriority));
    }

    [Fact]
    public void Loading_the_scene_again_leaves_one_manager_and_the_same_two_mediators()
    {
        Launch(serviceUrl: null);
        // The mediators are created in the first frame, so the references below are null without
        // it.
        GameLoop.Current.RunFrame(Frame);
        MonetizationManager manager = MonetizationManager.Instance!;
        InterstitialAds interstitials = MonetizationManager.Interstitials!;
        RewardVideoAds rewarded = MonetizationManager.RewardVideos!;

        for (int load = 0; load < 2; load++)
        {
            SceneManager.LoadScene(Scene);
            // Two frames a load, because start-up creates the mediators in the first and asks for
            // the splash in the second. A copy that lived on would have had time for both, and the
            // ad and splash counts below would rise.
            GameLoop.Current.RunFrame(Frame);
            GameLoop.Current.RunFrame(Frame);
        }

        Assert.Same(manager, MonetizationManager.Instance);
        Assert.Single(Objects.FindAll<MonetizationManager>());
        Assert.Single(Objects.FindAll<MainThreadDispatcher>());
        Assert.Same(interstitials, MonetizationManager.Interstitials);
        Assert.Same(rewarded, MonetizationManager.RewardVideos);
        Assert.Equal(2, _startApp.Ads.Count);
        Assert.Single(_startApp.Splashes);
        // One from the launch and one from each of the two loads.
        Assert.Equal(3, _startApp.Consents.Count); // every load records consent, as the copies do too
    }

    [Theory]
    [InlineData(1, 40, 40)]
    [InlineData(0, 40, 0)]
    public void The_interstitial_reaches_the_mediator_only_through_the_gate(int priority, int requests, int expectedTurns)
    {
        Launch(serviceUrl: null);
        GameLoop.Current.RunFrame(Frame);
        // Set after the launch, which has no service, so no reply can overwrite it.
        AdsCoreData.AdsPriority = priority;
        InterstitialAds mediator = MonetizationManager.Interstitials!;
        int turns = 0;
        // The mediator changes which network goes first with each request that reaches it, so a
        // change since the previous request means that the gate let this one through. Priority 1
        // passes all 40 and priority 0 none, so the outcome needs no fixed random seed.
        MonetizationNetwork last = mediator.WhichFirstAdShow;
        for (int i = 0; i < requests; i++)
        {
            MonetizationManager.ShowInterstitialAd();
            if (mediator.WhichFirstAdShow != last)
                turns++;
            // Compares with the previous request and not with the start; otherwise a switch back
            // to the first network would go uncounted.
            last = mediator.WhichFirstAdShow;
        }
        Assert.Equal(expectedTurns, turns);
    }
}
