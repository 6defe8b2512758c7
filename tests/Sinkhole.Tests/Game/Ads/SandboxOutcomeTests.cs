/*
 * Runs the game's advert wrappers against sandbox networks and checks when an advert loads, what
 * the wrapper reports and on which thread. Each test calls Install, builds its wrappers, then
 * moves simulated time on with Run, because adverts load and play by frames. The first network
 * reports on a thread of its own, so its tests wait for the callbacks before they read a result;
 * the second reports on the thread that runs the frames. Networks and the current advert are
 * static state, so the process state is reset before and after each test.
 */
using Sinkhole.Ads;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Game.Ads;

/// <summary>The game's wrappers over the sandbox networks themselves: real timing, real adverts on the window.</summary>
public sealed class SandboxOutcomeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// The reset comes first so that it cannot wipe what is set after it. Wrappers are built only
    /// once this has returned and both networks are in place.
    /// </summary>
    private static (SandboxStartApp StartApp, SceneObject Registered) Install(AdSandboxSettings settings)
    {
        ProcessState.Reset();
        MainThread.Bind();
        var startApp = new SandboxStartApp(settings, dataDirectory: null, appName: "Sinkhole");
        Facilities.StartApp = startApp;
        Facilities.AudienceNetwork = new SandboxAudienceNetwork(settings);
        return (startApp, new SceneObject("MonetizationManager"));
    }

    /// <summary>
    /// Rounds to whole frames, because a plain cast could lose one: 1.1 seconds divided by the
    /// float frame time may land just under 66.
    /// </summary>
    private static void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
            GameLoop.Current.RunFrame(Frame);
    }

    /// <summary>
    /// Throws when no advert is up, so a test that closes too late fails here with a clear message.
    /// The extra frame lets the click take effect.
    /// </summary>
    private static void ClickClose()
    {
        AdvertView view = AdvertView.Current ?? throw new InvalidOperationException("no advert on the window");
        view.SceneObject.Find("AdCard/AdClose")!.GetComponent<Button>()!.Click();
        GameLoop.Current.RunFrame(Frame);
    }

    [Theory]
    [InlineData(2.0, false)] // closed after 2 of its 5 seconds
    [InlineData(5.2, true)]  // watched to the end, then closed
    public void First_network_rewarded_reports_on_its_callback_thread(double watchSeconds, bool expected)
    {
        (SandboxStartApp startApp, _) = Install(AdSandboxSettings.Default);
        var wrapper = new StartAppRewardVideo();
        Run(1.1);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));
        Assert.True(wrapper.IsLoaded);

        var outcomes = new List<(bool Earned, int Thread)>();
        wrapper.ShowRewardVideoAd(earned =>
        {
            // The callback comes on the network's own thread, so the list is locked while it is
            // written.
            lock (outcomes)
                outcomes.Add((earned, Environment.CurrentManagedThreadId));
        });
        Assert.True(AdvertView.IsShowing);
        Run(watchSeconds);
        Assert.True(AdvertView.IsShowing); // windowed adverts wait for the close button
        ClickClose();
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));

        (bool earned, int thread) = Assert.Single(outcomes);
        Assert.Equal(expected, earned);
        Assert.Equal(startApp.CallbackThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.False(wrapper.IsLoaded); // and it never loads again
        // 1.5 seconds is longer than the 1.1 that were enough for the first load, so a reload
        // would have shown by now.
        Run(1.5);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));
        Assert.False(wrapper.IsLoaded);
    }

    [Fact]
    public void Headless_adverts_close_themselves_at_their_end()
    {
        (SandboxStartApp startApp, _) = Install(AdSandboxSettings.Default.With(headless: true, noAds: false));
        var wrapper = new StartAppRewardVideo();
        Run(1.1);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));
        bool? outcome = null;
        wrapper.ShowRewardVideoAd(earned => outcome = earned);
        // The advert lasts 5 seconds: it must still be up at 4.8 and, with nobody to click, gone
        // at 5.2.
        Run(4.8);
        Assert.True(AdvertView.IsShowing);
        Run(0.4);
        Assert.False(AdvertView.IsShowing);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));
        Assert.True(outcome);
    }

    [Fact]
    public void Second_network_rewarded_displayed_and_closed_at_once_is_true_and_a_new_video_loads()
    {
        (_, SceneObject registered) = Install(AdSandboxSettings.Default);
        var wrapper = new AudienceNetworkRewardVideo(registered);
        Run(1.1);
        Assert.True(wrapper.IsLoaded);
        var outcomes = new List<(bool Earned, int Thread)>();
        // No lock is needed here: this callback runs on the test's own thread, as asserted below.
        wrapper.ShowRewardVideoAd(earned => outcomes.Add((earned, Environment.CurrentManagedThreadId)));
        // Closed without any watching, yet the outcome is true; on the first network an early
        // close gives false.
        ClickClose();
        Run(0.1);

        (bool earned, int thread) = Assert.Single(outcomes);
        Assert.True(earned);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(AdvertView.IsShowing);
        Run(1.1);
        Assert.True(wrapper.IsLoaded);
    }

    [Fact]
    public void Without_ad_service_nothing_ever_loads_and_show_requests_show_nothing()
    {
        (SandboxStartApp startApp, SceneObject registered) = Install(AdSandboxSettings.Default.With(headless: false, noAds: true));
        var interstitials = new InterstitialAds(registered);
        var rewarded = new RewardVideoAds(registered);
        // More than twice the 1.1 seconds that load an advert in the other tests.
        Run(2.5);
        Assert.True(startApp.WaitForCallbacks(TimeSpan.FromSeconds(5)));
        Assert.False(interstitials.IsInterstitialLoaded());
        Assert.False(rewarded.IsRewardVideoLoaded());
        int calls = 0;
        interstitials.ShowInterstitialAd();
        rewarded.ShowRewardVideoAd(_ => calls++);
        Run(2.5);
        Assert.False(AdvertView.IsShowing);
        // The reward callback is not called at all, not even with false, so a caller gets no
        // answer in this case.
        Assert.Equal(0, calls);
    }
}
