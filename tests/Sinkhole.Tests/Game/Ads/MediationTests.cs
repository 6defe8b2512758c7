/*
 * Drives InterstitialAds and RewardVideoAds against fake networks and checks who was shown and
 * where WhichFirstAdShow points afterwards. StartApp is the first network and AudienceNetwork the
 * second. A fake ad becomes ready only when the test finishes its load, and the second network's
 * callbacks also need a frame to arrive. Asking the second network while it is not loaded starts
 * another load with a new ad object, so the count of its objects tells whether it was asked.
 */
using Sinkhole.Ads;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Ads;

/// <summary>The two mediators: which network serves a show request, and how the preference alternates.</summary>
public class MediationTests
{
    /// <summary>The interstitial mediator with both networks' first ad objects at hand.</summary>
    private sealed class Interstitials : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the fakes are installed before
        /// the mediator creates its ad objects.
        /// </summary>
        public readonly AdTestScene Scene = new();
        public readonly InterstitialAds Mediator;

        public Interstitials() => Mediator = new InterstitialAds(Scene.Registered);

        public FakeStartAppAd StartApp => Scene.StartApp.Ads[0];

        /// <summary>
        /// The second network's object is replaced on each new load, so the current one is the last
        /// in the list, not the first.
        /// </summary>
        public FakeAudienceNetworkAd LatestAudience => Scene.AudienceNetwork.Ads[^1];

        public int AudienceObjects => Scene.AudienceNetwork.Ads.Count;

        /// <summary>
        /// Summed over all objects, because the one that was shown may have been replaced since.
        /// </summary>
        public int AudienceShows => Scene.AudienceNetwork.Ads.Sum(a => a.Shows);

        public void LoadAudience()
        {
            // DeliverLoad only queues the callback; the frame that follows hands it to the
            // wrapper.
            LatestAudience.DeliverLoad();
            Scene.Step();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Fresh_process_with_both_ready_shows_the_first_network_then_the_second()
    {
        using var t = new Interstitials();
        t.StartApp.FinishLoad();
        t.LoadAudience();
        Assert.Equal(MonetizationNetwork.StartApp, t.Mediator.WhichFirstAdShow);

        t.Mediator.ShowInterstitialAd();
        Assert.Equal(1, t.StartApp.Shows);
        Assert.Equal(0, t.AudienceShows);

        t.StartApp.FinishLoad(); // even with the first network ready again, the second's turn has come
        t.Mediator.ShowInterstitialAd();
        Assert.Equal(1, t.StartApp.Shows);
        Assert.Equal(1, t.AudienceShows);
        // Two requests turn the preference twice, which brings it back to the first network.
        Assert.Equal(MonetizationNetwork.StartApp, t.Mediator.WhichFirstAdShow);
    }

    [Fact]
    public void First_preferred_but_not_ready_falls_back_to_the_second_and_the_next_request_prefers_the_second()
    {
        using var t = new Interstitials();
        t.LoadAudience();
        t.Mediator.ShowInterstitialAd();
        Assert.Equal(0, t.StartApp.Shows);
        Assert.Equal(1, t.AudienceShows);
        // The request itself turns the preference, not the network that served it: the second has
        // just been shown and is still preferred next.
        Assert.Equal(MonetizationNetwork.AudienceNetwork, t.Mediator.WhichFirstAdShow);
    }

    [Fact]
    public void Second_preferred_but_not_loaded_starts_a_new_second_load_and_shows_the_first()
    {
        using var t = new Interstitials();
        t.Mediator.ShowInterstitialAd(); // nothing ready: only moves the preference
        Assert.Equal(MonetizationNetwork.AudienceNetwork, t.Mediator.WhichFirstAdShow);
        t.StartApp.FinishLoad();
        // Counted only now, since the request above already added an object of the second network.
        int objects = t.AudienceObjects;

        t.Mediator.ShowInterstitialAd();

        Assert.Equal(1, t.StartApp.Shows);
        Assert.Equal(objects + 1, t.AudienceObjects);
        Assert.Equal(1, t.LatestAudience.Loads);
        Assert.Equal(MonetizationNetwork.StartApp, t.Mediator.WhichFirstAdShow);
    }

    [Fact]
    public void Nothing_ready_shows_nothing_starts_a_second_load_and_still_moves_the_preference()
    {
        using var t = new Interstitials();
        int objects = t.AudienceObjects;
        t.Mediator.ShowInterstitialAd();
        Assert.Equal(0, t.StartApp.Shows);
        Assert.Equal(0, t.AudienceShows);
        // The first network is asked without side effects and the second once, hence exactly one
        // new object.
        Assert.Equal(objects + 1, t.AudienceObjects);
        Assert.Equal(MonetizationNetwork.AudienceNetwork, t.Mediator.WhichFirstAdShow);
    }

    [Fact]
    public void Readiness_asks_the_second_network_only_when_the_first_is_not_ready()
    {
        using var scene = new AdTestScene();
        var mediator = new RewardVideoAds(scene.Registered);
        int objects = scene.AudienceNetwork.Ads.Count;
        Assert.False(mediator.IsRewardVideoLoaded());
        Assert.Equal(objects + 1, scene.AudienceNetwork.Ads.Count);

        scene.StartApp.Ads[0].FinishLoad();
        Assert.True(mediator.IsRewardVideoLoaded());
        // An unchanged count proves that the second network was not asked.
        Assert.Equal(objects + 1, scene.AudienceNetwork.Ads.Count);
    }

    [Fact]
    public void Rewarded_requests_alternate_pass_the_callback_and_leave_the_interstitial_preference_alone()
    {
        using var scene = new AdTestScene();
        var interstitials = new InterstitialAds(scene.Registered);
        var rewarded = new RewardVideoAds(scene.Registered);
        // The interstitial mediator was built first and took index 0 in both fakes, so the
        // rewarded ads are at index 1.
        FakeStartAppAd first = scene.StartApp.Ads[1];
        first.FinishLoad();
        FakeAudienceNetworkAd second = scene.AudienceNetwork.Ads[1];
        second.DeliverLoad();
        scene.Step();

        var outcomes = new List<string>();
        rewarded.ShowRewardVideoAd(earned => outcomes.Add($"first {earned}"));
        // Completion has to come before the close for the reward to count as earned.
        first.CompleteVideo();
        first.Close();
        rewarded.ShowRewardVideoAd(earned => outcomes.Add($"second {earned}"));
        // For the second network the impression is what makes the outcome true; both callbacks
        // wait for the Step below.
        second.DeliverImpression();
        second.DeliverClose();
        scene.Step();

        Assert.Equal(["first True", "second True"], outcomes);
        // Two rewarded requests have turned this preference there and back, while the interstitial
        // one has not moved yet.
        Assert.Equal(MonetizationNetwork.StartApp, rewarded.WhichFirstAdShow);
        Assert.Equal(MonetizationNetwork.StartApp, interstitials.WhichFirstAdShow);
        interstitials.ShowInterstitialAd();
        Assert.Equal(MonetizationNetwork.AudienceNetwork, interstitials.WhichFirstAdShow);
        Assert.Equal(MonetizationNetwork.StartApp, rewarded.WhichFirstAdShow);
    }

    [Fact]
    public void With_the_master_switch_off_nothing_is_ready()
    {
        using var scene = new AdTestScene();
        var mediator = new InterstitialAds(scene.Registered);
        scene.StartApp.Ads[0].FinishLoad();
        // Switched off only after an ad became ready, so the False below can come from nothing but
        // the switch.
        AdsCoreData.IsAdsShow = false;
        Assert.False(mediator.IsInterstitialLoaded());
    }
}
