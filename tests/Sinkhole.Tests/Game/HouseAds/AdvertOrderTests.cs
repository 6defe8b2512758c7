using Sinkhole.Ads;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Video;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Game.Flow;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>
/// The start-up adverts one after the other, never one over the other: the house advert and the first network's
/// splash (the real sandbox, its load time and length), in both orders.
/// </summary>
public sealed class AdvertOrderTests : IDisposable
{
    private readonly HouseAdFixture _f = new();
    private int _bothUp;

    public AdvertOrderTests()
    {
        _f.CacheCatalogue(Catalogue(("Marble Drift", "io.sinkhole.marbledrift", "marble.mp4")));
        _f.CacheVideo("marble.mp4");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>The sandbox networks and the monetization manager, made before the house-ad manager as the game scene does.</summary>
    private static void Networks()
    {
        MainThread.Bind();
        var settings = AdSandboxSettings.Default;
        Facilities.StartApp = new SandboxStartApp(settings, dataDirectory: null, appName: "Sinkhole");
        Facilities.AudienceNetwork = new SandboxAudienceNetwork(settings);
        new SceneObject("MonetizationManager").AddComponent<MonetizationManager>();
    }

    private bool HouseAdUp => _f.Views.Count > 0;

    private void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            _f.Step();
            if (HouseAdUp && AdvertView.IsShowing)
                _bothUp++;
        }
    }

    [Fact]
    public void A_splash_asked_for_under_the_house_advert_waits_for_it_to_close()
    {
        _f.Launch(before: Networks);
        Assert.True(HouseAdUp);
        Run(3);
        Assert.True(HouseAdUp);
        Assert.False(AdvertView.IsShowing);

        _f.Button(_f.Views[0], "CloseBtn").Click();
        Run(1.2);
        Assert.False(HouseAdUp);
        Assert.True(AdvertView.IsShowing);
        Assert.Equal(0, _bothUp);
    }

    [Fact]
    public void A_house_advert_asked_for_under_a_network_advert_waits_for_it_to_close()
    {
        _f.Priority = 0;
        ZorvAdsManager manager = _f.Launch(before: Networks);
        Run(1.2);
        Assert.True(AdvertView.IsShowing);

        Prefs.SetInt("ZorvAdsPriority", 1);
        manager.ShowFullscreenAd(true);
        Run(0.5);
        Assert.False(HouseAdUp);
        Assert.Empty(_f.Events.Named("houseAdShown"));

        // The splash goes by itself at its end; the house advert follows.
        Run(5);
        Assert.False(AdvertView.IsShowing);
        Assert.True(HouseAdUp);
        Assert.Single(_f.Events.Named("houseAdShown"));
        Assert.Equal(0, _bothUp);
    }

    [Fact]
    public void A_house_advert_waiting_under_a_network_advert_is_dropped_once_the_first_touch_has_happened()
    {
        _f.Priority = 0;
        using var log = new LogCapture();
        ZorvAdsManager manager = _f.Launch(before: Networks);
        Run(1.2);
        Assert.True(AdvertView.IsShowing);
        Prefs.SetInt("ZorvAdsPriority", 1);
        manager.ShowFullscreenAd(true);
        Run(0.5);
        // A key reaches the game under the advert (the session's first touch, in whatever scene).
        Sinkhole.Game.GameController.FirstTouchDone = true;

        Run(5);
        Assert.False(AdvertView.IsShowing);
        Assert.False(HouseAdUp);
        Assert.Empty(_f.Events.Named("houseAdShown"));
        Assert.Single(log.Lines, l => l.Message.Contains("ads: the house advert dropped, the player has started playing", StringComparison.Ordinal));
    }

    [Fact]
    public void After_play_now_the_splash_waits_for_the_no_store_notice_too()
    {
        _f.Launch(before: Networks);
        _f.Opener.Answer = false;
        _f.Button(_f.Views[0], "PlayBtn").Click();
        _f.RunUntil(() => StoreNotice.Current is not null);
        Run(StoreNotice.Seconds - 0.3);
        Assert.NotNull(StoreNotice.Current);
        Assert.False(AdvertView.IsShowing);

        Run(1.6);
        Assert.Null(StoreNotice.Current);
        Assert.True(AdvertView.IsShowing);
    }

    // A key reaches the game under the house advert (its backdrop only takes the pointer): the run has begun by the
    // time the advert closes, so the splash that waited for it is dropped rather than thrown over the play.
    [Fact]
    public void In_the_game_scene_a_splash_that_waited_is_dropped_once_play_has_started()
    {
        const string stage = "B,0.1@0.1@0.1,0.6@0.05@1.3,0,0;";
        using var log = new LogCapture();
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = stage }, "s", beforeLoad: () =>
        {
            DataDirectory.Current = _f.DataDir;
            WebService.BaseUrl = _f.Server.BaseUrl;
            Facilities.Video = new FakeVideoDecoding();
            Facilities.UrlOpener = new FakeUrlOpener("market");
            Prefs.SetInt("ZorvAdsPriority", 1);
            Networks();
        });
        game.RunSeconds(0.5f);
        Assert.True(HouseAdUp);
        game.Controller.startGame();

        _f.Button(_f.Views[0], "CloseBtn").Click();
        game.RunSeconds(3f);
        Assert.False(HouseAdUp);
        Assert.False(AdvertView.IsShowing);
        Assert.True(log.Any(LogLevel.Info, "the splash dropped, the player has started playing"));
    }

    // The splash is asked for in the scene's second frame and loads for a second: a drag that begins meanwhile
    // must not have it thrown over it. Whether it may show is asked when it would show.
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(null, true)]
    public void In_the_game_scene_a_splash_still_loading_when_play_starts_is_dropped_when_it_would_show(double? pressAt, bool shown)
    {
        const string stage = "B,0.1@0.1@0.1,0.6@0.05@1.3,0,0;";
        using var log = new LogCapture();
        IEnumerable<PointerEvent> drag = pressAt is double at ? GameSceneHarness.DragUp(at, 40f, 0.3, 3.0) : [];
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = stage }, "s", drag, beforeLoad: () =>
        {
            DataDirectory.Current = _f.DataDir;
            Prefs.SetInt("ZorvAdsPriority", 0);
            Networks();
        });
        bool everShown = false;
        for (int i = 0; i < 180; i++)
        {
            game.RunSeconds(GameSceneHarness.Frame);
            everShown |= AdvertView.IsShowing;
        }
        Assert.Equal(pressAt is not null, game.Events.Contains("onGameStarted"));
        Assert.Equal(shown, everShown);
        Assert.Equal(shown ? 0 : 1, log.Lines.Count(l => l.Message.Contains("the splash dropped, the player has started playing", StringComparison.Ordinal)));
    }
}
