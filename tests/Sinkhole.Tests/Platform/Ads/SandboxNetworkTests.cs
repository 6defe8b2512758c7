/*
 * Exercises the sandbox versions of two advert networks, their settings and the advert view by
 * stepping the game loop with a fixed frame time instead of waiting. A test asks for an advert,
 * runs frames past the load time of 1 s, then checks AdvertView, the callbacks or the game time.
 * StartApp raises its events on a thread of its own, so tests call WaitForCallbacks before reading
 * what those events recorded; the second network calls back on the main thread while frames run.
 * ProcessState, AdvertView and Time are shared by the whole process, hence the reset before and
 * after each test.
 */
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Ads;

public sealed class SandboxNetworkTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-sandbox-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The thread that runs the test is bound as the main thread, and the same thread must then run
    /// the frames.
    /// </summary>
    public SandboxNetworkTests()
    {
        ProcessState.Reset();
        MainThread.Bind();
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// A file still in use must not fail a test that has passed, so an IOException from the delete
    /// is swallowed; other exceptions still come through.
    /// </summary>
    public void Dispose()
    {
        ProcessState.Reset();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Turns seconds into whole frames and runs them at once: 0.9 s is 54 frames, 1.2 s is 72.
    /// Rounding keeps a float error in the division from costing a frame.
    /// </summary>
    private static void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
            GameLoop.Current.RunFrame(Frame);
    }

    private static bool Wanted() => true;

    [Fact]
    public void The_splash_asks_whether_it_is_still_wanted_when_it_would_show_and_not_before()
    {
        // The second argument is the folder for the consent file; with null, this test keeps
        // nothing on disk.
        using var startApp = new SandboxStartApp(AdSandboxSettings.Default, null, "Sinkhole");
        bool wanted = true;
        int asked = 0;
        startApp.ShowSplash(new SplashConfig(3, 2), () =>
        {
            asked++;
            return wanted;
        });
        // Stops short of the 1 s load time, so a question asked by now would have come at the
        // request and not at show time.
        Run(0.9);
        Assert.Equal(0, asked);
        // The game changes its mind while the splash loads: the answer at show time is the one that counts.
        wanted = false;
        Run(0.3);
        Assert.Equal(1, asked);
        Assert.False(AdvertView.IsShowing);
        // A refused splash is dropped: two more seconds bring no second question, and a new
        // ShowSplash is needed.
        Run(2);
        Assert.Equal(1, asked);

        wanted = true;
        startApp.ShowSplash(new SplashConfig(3, 2), () =>
        {
            asked++;
            return wanted;
        });
        Run(1.2);
        Assert.Equal(2, asked);
        Assert.True(AdvertView.IsShowing);
    }

    [Fact]
    public void Defaults_fill_every_load_after_1_s_with_5_s_adverts_and_only_the_splash_closes_itself_in_a_window()
    {
        AdSandboxSettings settings = AdSandboxSettings.Default;
        foreach (AdNetworkName network in Enum.GetValues<AdNetworkName>())
        {
            // The four values are fill, latency, length and headless auto-close, in that order.
            foreach (AdKind kind in Enum.GetValues<AdKind>())
                Assert.Equal(new AdKindSettings(true, 1.0, 5.0, true), settings.For(network, kind));
        }
        Assert.True(settings.ClosesItself(AdNetworkName.StartApp, AdKind.Splash));
        Assert.False(settings.ClosesItself(AdNetworkName.StartApp, AdKind.Rewarded));
        // Headless there is nobody to close an advert, so the auto-close setting decides and even
        // an interstitial goes by itself.
        Assert.True(settings.With(headless: true, noAds: false).ClosesItself(AdNetworkName.AudienceNetwork, AdKind.Interstitial));
    }

    [Fact]
    public void A_configuration_file_sets_what_it_names_and_logs_what_it_cannot_use()
    {
        string path = Path.Combine(_dir, "ads-sandbox.json");
        // Values that are left out keep their defaults, so the splash that names only a length
        // still fills after 1 s. Unusable ones fall back singly: a negative latency, a text for
        // the length, a number for fill.
        File.WriteAllText(path, """
            {
              // comments are allowed
              "StartApp": { "rewarded": { "fill": false, "latency": 2.5, "length": 8, "headlessAutoClose": false },
                            "splash": { "length": 3 } },
              "AudienceNetwork": { "interstitial": { "latency": -1, "length": "long", "fill": 1, "colour": "red" },
                                   "splash": { "fill": false } },
              "Elsewhere": {}
            }
            """);
        using var log = new LogCapture();
        // Headless is needed for the last settings check: in a window a rewarded advert stays open
        // anyway, so only here does the file's headlessAutoClose of false make the difference.
        AdSandboxSettings settings = AdSandboxSettings.Load(path).With(headless: true, noAds: false);

        Assert.Equal(new AdKindSettings(false, 2.5, 8, false), settings.For(AdNetworkName.StartApp, AdKind.Rewarded));
        Assert.Equal(new AdKindSettings(true, 1, 3, true), settings.For(AdNetworkName.StartApp, AdKind.Splash));
        Assert.Equal(AdKindSettings.Default, settings.For(AdNetworkName.AudienceNetwork, AdKind.Interstitial));
        Assert.False(settings.ClosesItself(AdNetworkName.StartApp, AdKind.Rewarded));
        // latency, length, fill, colour, the second network's splash and the unknown network: one line each.
        Assert.Equal(6, log.Warnings);
    }

    /// <summary>
    /// Broken JSON, valid JSON whose root is not an object, and an empty file all have to end the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_configuration_gives_the_defaults_with_one_line(string text)
    {
        string path = Path.Combine(_dir, "bad.json");
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        AdSandboxSettings settings = AdSandboxSettings.Load(path);
        Assert.Equal(AdKindSettings.Default, settings.For(AdNetworkName.StartApp, AdKind.Interstitial));
        Assert.Equal(1, log.Warnings);
    }

    [Fact]
    public void First_network_events_come_on_one_thread_that_is_not_the_main_thread()
    {
        using var startApp = new SandboxStartApp(AdSandboxSettings.Default, null, "Sinkhole");
        IStartAppAd ok = startApp.CreateInterstitialAd();
        // Filled on the callback thread and read on the test's thread without a lock; that works
        // because the test reads it only after WaitForCallbacks has returned true.
        var threads = new List<(string Event, int Thread)>();
        ok.Loaded += () => threads.Add(("loaded", Environment.CurrentManagedThreadId));
        ok.Shown += () => threads.Add(("shown", Environment.CurrentManagedThreadId));
        ok.Closed += () => threads.Add(("closed", Environment.CurrentManagedThreadId));
        ok.VideoCompleted += () => threads.Add(("completed", Environment.CurrentManagedThreadId));
        ok.LoadAd(StartAppAdMode.VideoInterstitial);
        Assert.False(ok.IsReady());
        Run(0.9);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));
        Assert.False(ok.IsReady());
        // Brings the total to 1.1 s, just past the load time; at 0.9 s the advert was not ready.
        Run(0.2);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));
        Assert.True(ok.IsReady());
        Assert.True(ok.ShowAd());
        Assert.False(ok.ShowAd()); // one advert at a time
        // Runs past the advert's 5 s, so the video completes before it is closed. The close is
        // made by hand because an interstitial in a window does not close itself.
        Run(5.1);
        AdvertView.Current!.Close();
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));

        Assert.Equal(["loaded", "shown", "completed", "closed"], threads.Select(t => t.Event));
        Assert.All(threads, t => Assert.Equal(startApp.CallbackThreadId, t.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, startApp.CallbackThreadId);
    }

    [Fact]
    public void Without_ad_service_both_networks_fail_every_load_with_a_message()
    {
        // Fill keeps its default of true, so the failures below come from noAds alone.
        AdSandboxSettings off = AdSandboxSettings.Default.With(headless: false, noAds: true);
        using var startApp = new SandboxStartApp(off, null, "Sinkhole");
        using var audience = new SandboxAudienceNetwork(off);
        IStartAppAd first = startApp.CreateInterstitialAd();
        string? firstError = null, secondError = null;
        first.LoadingFailed += m => firstError = m;
        first.LoadAd(StartAppAdMode.RewardedVideo);
        IAudienceNetworkAd second = audience.CreateInterstitialAd("480271936515408_480274273181841");
        second.Register(new SceneObject("Registered"));
        second.DidFailWithError = m => secondError = m;
        second.LoadAd();
        startApp.ShowSplash(new SplashConfig(3, 2), Wanted);
        // Frames carry the second network's callback, while the first network's arrives on its own
        // thread and needs the wait that follows.
        Run(1.2);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));

        Assert.Contains("ads are off", firstError);
        Assert.Contains("ads are off", secondError);
        Assert.False(first.IsReady());
        Assert.False(second.IsValid());
        Assert.False(AdvertView.IsShowing);
    }

    [Fact]
    public void Second_network_delivers_on_the_main_thread_only_through_a_live_registered_object()
    {
        using var audience = new SandboxAudienceNetwork(AdSandboxSettings.Default);
        var registered = new SceneObject("Registered");
        var calls = new List<(string Callback, int Thread)>();
        IAudienceNetworkAd ad = audience.CreateInterstitialAd("480271936515408_480274273181841");
        ad.Register(registered);
        ad.DidLoad = () => calls.Add(("load", Environment.CurrentManagedThreadId));
        ad.WillLogImpression = () => calls.Add(("impression", Environment.CurrentManagedThreadId));
        ad.DidClose = () => calls.Add(("close", Environment.CurrentManagedThreadId));
        ad.LoadAd();
        Run(1.1);
        Assert.True(ad.Show());
        // The impression is expected once this frame has run after Show.
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal(["load", "impression"], calls.Select(c => c.Callback));

        // The advert is still up when its registered object is destroyed. The frame lets the
        // destruction take effect before the close, and DidClose then has no live object to go
        // through, so the count stays at 2.
        Objects.Destroy(registered);
        GameLoop.Current.RunFrame(Frame);
        AdvertView.Current!.Close();
        Run(0.1);
        Assert.Equal(2, calls.Count);
        Assert.All(calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.Thread));

        // A malformed placement is accepted at creation; the error is reported only after a load.
        IAudienceNetworkAd badPlacement = audience.CreateRewardedVideoAd("not-a-placement");
        string? error = null;
        badPlacement.Register(new SceneObject("Other"));
        badPlacement.DidFailWithError = m => error = m;
        badPlacement.LoadAd();
        Run(1.1);
        Assert.Contains("invalid placement", error);
    }

    [Fact]
    public void Consent_is_kept_in_the_networks_own_file_and_read_back_at_the_next_set_up()
    {
        // The first network is disposed before the second opens the same folder, so the consent
        // can only have come from the file.
        using (var first = new SandboxStartApp(AdSandboxSettings.Default, _dir, "Sinkhole"))
            first.SetUserConsent("pas", true, 1798086600250L);
        Assert.True(File.Exists(Path.Combine(_dir, "startapp-consent.json")));

        using var second = new SandboxStartApp(AdSandboxSettings.Default, _dir, "Sinkhole");
        // The advert is not used: asking for one sets the network up, and the stored consent is
        // read then.
        _ = second.CreateInterstitialAd();
        Assert.Equal(new ConsentRecord("pas", true, 1798086600250L), second.Consent);

        // Cuts the JSON off in the middle. A damaged file must count as no consent, with one
        // warning, and must not stop the network from being set up.
        File.WriteAllText(Path.Combine(_dir, "startapp-consent.json"), "{\"type\": [");
        using var log = new LogCapture();
        using var third = new SandboxStartApp(AdSandboxSettings.Default, _dir, "Sinkhole");
        _ = third.CreateInterstitialAd();
        Assert.Null(third.Consent);
        Assert.Equal(1, log.Warnings);
    }

    [Fact]
    public void An_advert_stays_up_across_a_scene_load_and_the_splash_goes_by_itself()
    {
        SceneManager.Register("Game", 0, static () => new SceneObject("Stage"));
        SceneManager.LoadSceneNow("Game");
        using var startApp = new SandboxStartApp(AdSandboxSettings.Default, null, "Sinkhole");
        startApp.ShowSplash(new SplashConfig(3, 2), Wanted);
        Run(1.1);
        Assert.True(AdvertView.IsShowing);
        Assert.Equal("Sinkhole", AdvertView.Current!.Look!.Banner);
        // Loads the scene again under the open advert, whose view must not go down with the old
        // scene's objects.
        SceneManager.LoadScene("Game");
        Run(1.0);
        Assert.True(AdvertView.IsShowing);
        // The splash came up about 1 s in and lasts 5 s. The check above was at 2.1 s; this run
        // ends at 6.2 s, after it has closed itself.
        Run(4.1);
        Assert.False(AdvertView.IsShowing);
        // The pointer must be released along with the advert, or the game would stay without
        // input.
        Assert.False(PointerCapture.IsActive);
    }

    [Fact]
    public void Game_time_stands_still_under_an_advert_and_the_players_pause_is_left_alone()
    {
        using var startApp = new SandboxStartApp(AdSandboxSettings.Default, null, "Sinkhole");
        startApp.ShowSplash(new SplashConfig(3, 2), Wanted);
        Run(1.1);
        Assert.True(AdvertView.IsShowing);
        double frozen = Time.Elapsed;
        Run(2.0);
        // Exact equality is right here: 120 frames under the advert must add nothing at all to the
        // game time.
        Assert.Equal(frozen, Time.Elapsed);
        AdvertView.Current!.Close();
        Run(0.5);
        // Half a second is run, but 0.4 is asked for, which leaves room for a frame or so before
        // time moves again.
        Assert.True(Time.Elapsed > frozen + 0.4);

        Time.Paused = true; // the player's own pause
        startApp.ShowSplash(new SplashConfig(3, 2), Wanted);
        // The splash still loads within 1.1 s although the game is paused, so its latency does not
        // depend on game time.
        Run(1.1);
        Assert.True(Time.Frozen);
        AdvertView.Current!.Close();
        Run(0.1);
        // Paused belongs to the player and Frozen to the advert. Closing clears only Frozen; if
        // both shared one flag, the advert would end the player's pause.
        Assert.True(Time.Paused);
        Assert.False(Time.Frozen);
    }
}
