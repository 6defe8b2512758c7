/*
 * Shows house adverts through HouseAdFixture and checks the views, the video player, the fake
 * decoder and opener, and the recorded events. Each test prepares the cache and the priority, then
 * calls Launch, which runs the first frame, where the full-screen view appears. Small views come
 * from ShowSmallscreenAd on the running manager. Launch replaces the fakes and the event recorder
 * but leaves the cached files, so fakes and events must be read from the fixture again after each
 * launch.
 */
using Sinkhole.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Video;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>The house-ad views: when they show, what they show, their buttons, and the small view's parent rules.</summary>
public sealed class HouseAdDisplayTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so each has its
    /// own data directory.
    /// </summary>
    private readonly HouseAdFixture _f = new();

    public HouseAdDisplayTests()
    {
        // The default advert has all that a candidate needs: a record, a package identifier and
        // its video in the cache. Tests that want others write their own catalogue over this one
        // before Launch.
        _f.CacheCatalogue(Catalogue(("Marble Drift", "io.sinkhole.marbledrift", "marble.mp4")));
        _f.CacheVideo("marble.mp4");
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FirstFrame_ShowsTheFullScreenViewWithSoundAt08_Once()
    {
        _f.Launch(network: false);
        Assert.Empty(_f.Views); // no network, no house advert, cache or not

        _f.Launch();
        ZorvAdsAction view = Assert.Single(_f.Views);
        Assert.Equal(ZorvAdsType.FullScreen, view.AdsType);
        Assert.Null(view.Transform.Parent);
        Assert.True(view.IsSoundOn);
        Assert.Equal("Marble Drift", view.gameTitleText!.Content);
        VideoPlayer player = view.adsVideoPlayer!;
        Assert.Equal(Path.Combine(_f.CacheDir, "marble.mp4"), player.Url);
        Assert.True(player.IsLooping);
        Assert.True(player.IsPlaying);
        Assert.Equal(VideoAudioOutputMode.Direct, player.AudioOutputMode);
        Assert.Equal(0.8f, player.GetDirectAudioVolume(0));
        // Sound on shows in the decoder's options as well as in the player; the small view has
        // both off.
        Assert.True(_f.Video.Last!.Options.DecodeAudio);
        Assert.Equal([("Marble Drift", "FullScreen")], _f.Events.Named("houseAdShown").Select(e => (e["title"], e["form"])));

        // A second game scene: its manager copy destroys itself; nothing more is shown.
        var copy = new SceneObject("ZorvAdsManager").AddComponent<ZorvAdsManager>(m => m.fullscreenAdTemplate = HouseAdViews.FullScreen());
        _f.Step(2);
        Assert.False(copy.IsAlive);
        Assert.Same(_f.Manager, ZorvAdsManager.Instance);
        Assert.Single(_f.Views);
    }

    /// <summary>
    /// Twenty launches tell a fixed outcome from a draw: at even odds, twenty alike would come
    /// about once in a million.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Gate_PriorityZeroNeverShows_OneAlwaysDoes(int priority, bool shown)
    {
        // Launch writes this value to the preferences after its reset, so it has to be set first.
        _f.Priority = priority;
        for (int launch = 0; launch < 20; launch++)
        {
            _f.Launch();
            Assert.Equal(shown ? 1 : 0, _f.Views.Count);
        }
    }

    /// <summary>
    /// The fixture finds a button by its scene object's name, so those names must equal the method
    /// names given here.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZorvAdsAction.PlayBtn), "market://details?id=io.sinkhole.marbledrift")]
    [InlineData(nameof(ZorvAdsAction.CloseBtn), null)]
    public void Buttons_OpenTheStorePageOrNot_AndRemoveTheView(string button, string? url)
    {
        _f.Launch();
        ZorvAdsAction view = Assert.Single(_f.Views);
        // Taken before the click, so that its disposal can be checked once the view is gone.
        FakeVideoStream stream = _f.Video.Last!;
        _f.Button(view, button).Click();
        _f.Step();
        Assert.Empty(_f.Views);
        Assert.True(stream.IsDisposed);
        Assert.Equal(url is null ? [] : [url], _f.Opener.Opened);
        Assert.Equal(url is null ? [] : [url], _f.Events.Named("urlOpened").Select(e => e["url"]));
        Assert.Equal([button], _f.Events.Named("houseAdClosed").Select(e => e["button"]));
    }

    [Fact]
    public void SmallView_FillsAnEmptyParentSilently_RefillsItsOwnView_AndLeavesOtherParentsAlone()
    {
        _f.CacheCatalogue(Catalogue(("One", "io.a.one", "one.mp4"), ("Two", "io.a.two", "two.mp4")));
        _f.CacheVideo("one.mp4");
        _f.CacheVideo("two.mp4");
        // Priority 0 during the launch keeps the full-screen view away, so the views and events
        // below come from the small form.
        _f.Priority = 0;
        ZorvAdsManager m = _f.Launch();
        _f.Priority = 1;
        // The preference is written directly because the manager is already running; the fixture
        // stores its own value only in Launch.
        Sinkhole.Platform.Storage.Prefs.SetInt("ZorvAdsPriority", 1);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Sinkhole.Platform.UI.Canvas>();
        var slot = new SceneObject("Slot", canvas.Transform);
        slot.AddComponent<Sinkhole.Platform.UI.RectTransform>(r => r.SizeDelta = new System.Numerics.Vector2(400f, 160f));

        m.ShowSmallscreenAd(slot.Transform);
        ZorvAdsAction view = Assert.Single(_f.Views);
        Assert.Same(slot.Transform, view.Transform.Parent);
        Assert.Equal(ZorvAdsType.SmallScreen, view.AdsType);
        Assert.False(view.IsSoundOn);
        Assert.Equal(VideoAudioOutputMode.None, view.adsVideoPlayer!.AudioOutputMode);
        Assert.False(_f.Video.Last!.Options.DecodeAudio);

        // Ten more calls reuse the same view and add no child, yet each records an event: 1 + 10 =
        // 11.
        for (int i = 0; i < 10; i++)
            m.ShowSmallscreenAd(slot.Transform);
        Assert.Same(view, Assert.Single(_f.Views));
        Assert.Equal(1, slot.Transform.ChildCount);
        Assert.Equal(11, _f.Events.Named("houseAdShown").Count(e => e["form"] == "SmallScreen"));

        // This parent's child is not a house-ad view, so the call must add nothing; the one view
        // left is the slot's.
        var busy = new SceneObject("Busy", canvas.Transform);
        _ = new SceneObject("SomethingElse", busy.Transform);
        m.ShowSmallscreenAd(busy.Transform);
        Assert.Single(_f.Views);
    }

    [Fact]
    public void ThreeCandidates_AreChosenAlike()
    {
        // Only A, B and C have both an identifier and a cached video.
        _f.CacheCatalogue(Catalogue(("A", "io.a.a", "a.mp4"), ("B", "io.a.b", "b.mp4"), ("C", "io.a.c", "c.mp4"), ("NoId", "", "a.mp4"),
            ("NoVideo", "io.a.n", "missing.mp4")));
        foreach (string v in new[] { "a.mp4", "b.mp4", "c.mp4" })
            _f.CacheVideo(v);
        _f.Priority = 0;
        ZorvAdsManager m = _f.Launch();
        Sinkhole.Platform.Storage.Prefs.SetInt("ZorvAdsPriority", 1);
        var slot = new SceneObject("Slot");
        // With odds of one in three, the standard deviation is the root of 3000 × 1/3 × 2/3, about
        // 25.8. Four of them are about 103, hence the range of 100 either side of 1000.
        const int draws = 3000;
        for (int i = 0; i < draws; i++)
            m.ShowSmallscreenAd(slot.Transform);
        var counts = _f.Events.Named("houseAdShown").GroupBy(e => e["title"]).ToDictionary(g => g.Key, g => g.Count());
        // The exact list of titles also proves that NoId and NoVideo were never drawn.
        Assert.Equal(["A", "B", "C"], counts.Keys.Order());
        // Each near 1000; 4 standard deviations either side.
        Assert.All(counts.Values, c => Assert.InRange(c, 900, 1100));
    }

    [Fact]
    public void CatalogueWithoutIdsOrWithoutVideos_ShowsNothing()
    {
        // Each record fails for one reason: the first has its video, cached by the constructor,
        // but no identifier; the second has an identifier but no file.
        _f.CacheCatalogue(Catalogue(("NoId", "", "marble.mp4"), ("NoVideo", "io.a.n", "missing.mp4")));
        _f.Launch();
        Assert.Empty(_f.Views);
        Assert.Empty(_f.Video.Opened);
    }
}
