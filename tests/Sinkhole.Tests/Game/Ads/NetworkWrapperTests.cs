/*
 * Sets out how the wrappers of the two networks differ. The first network loads one ad when its
 * wrapper is built, never loads again, and calls back on its own thread. The second network's
 * callbacks arrive on the main thread in a later frame, and it starts a new load with a new object
 * whenever it is closed or found not loaded. The tests play the network by finishing, completing
 * and closing the fake ads, then look at the callbacks and the number of ad objects.
 */
using Sinkhole.Ads;
using Sinkhole.Platform.Ads;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Ads;

/// <summary>The four wrappers over the networks' ad objects, with the networks under the test's hand.</summary>
public class NetworkWrapperTests
{
    /// <summary>
    /// The reward depends on completion, but the callback comes once in either case: completion and
    /// close together still give a single outcome.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // closed before the video completed
    [InlineData(true, true)]   // watched to the end: completed, then closed
    public void First_network_rewarded_reports_the_reward_on_the_networks_thread(bool watched, bool expected)
    {
        using var scene = new AdTestScene();
        var wrapper = new StartAppRewardVideo();
        FakeStartAppAd ad = Assert.Single(scene.StartApp.Ads);
        // Building the wrapper is enough to start the load; nothing has asked for an ad yet.
        Assert.Equal([StartAppAdMode.RewardedVideo], ad.Loads);
        ad.FinishLoad();
        Assert.True(wrapper.IsLoaded);

        var outcomes = new List<(bool Earned, int Thread)>();
        wrapper.ShowRewardVideoAd(earned => outcomes.Add((earned, Environment.CurrentManagedThreadId)));
        if (watched)
            ad.CompleteVideo();
        ad.Close();

        (bool earned, int thread) = Assert.Single(outcomes);
        Assert.Equal(expected, earned);
        // The callback is not moved to the main thread, so code that passes one here has to expect
        // the network's thread.
        Assert.Equal(scene.StartApp.ThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void First_network_rewarded_not_ready_keeps_the_callback_shows_nothing_and_never_calls_it()
    {
        using var scene = new AdTestScene();
        var wrapper = new StartAppRewardVideo();
        FakeStartAppAd ad = scene.StartApp.Ads[0];
        int calls = 0;
        // Held in a variable so that the wrapper can be checked for keeping this very delegate.
        Action<bool> callback = _ => calls++;

        wrapper.ShowRewardVideoAd(callback);

        Assert.Same(callback, wrapper.Success);
        Assert.Equal(0, ad.Shows);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void First_network_loads_once_per_process_even_after_a_failed_load_or_a_close()
    {
        using var scene = new AdTestScene();
        var interstitial = new StartAppInterstitial();
        var rewarded = new StartAppRewardVideo();
        // The fake lists ads in the order they were created, so the interstitial is 0 and the
        // rewarded one 1.
        FakeStartAppAd i = scene.StartApp.Ads[0], r = scene.StartApp.Ads[1];
        Assert.Equal([StartAppAdMode.VideoInterstitial], i.Loads);
        i.FinishLoad();
        interstitial.ShowInterstitialAd();
        i.Close();
        r.FailLoad();
        rewarded.ShowRewardVideoAd(_ => { });
        // Reading IsLoaded might start a load, as it does for the second network; here it must
        // not, neither after a close nor after a failure.
        _ = interstitial.IsLoaded;
        _ = rewarded.IsLoaded;

        Assert.Equal(1, i.Shows);
        Assert.Single(i.Loads);
        Assert.Single(r.Loads);
        Assert.Equal(2, scene.StartApp.Ads.Count);
    }

    [Fact]
    public void Second_network_rewarded_displayed_and_closed_at_once_reports_true_then_loads_again()
    {
        using var scene = new AdTestScene();
        var wrapper = new AudienceNetworkRewardVideo(scene.Registered);
        FakeAudienceNetworkAd first = Assert.Single(scene.AudienceNetwork.Ads);
        Assert.Same(scene.Registered, first.Registered);
        Assert.Equal("480271936515408_480275206515081", first.PlacementId);
        first.DeliverLoad();
        scene.Step();
        Assert.True(wrapper.IsLoaded);

        var outcomes = new List<(bool Earned, int Thread)>();
        wrapper.ShowRewardVideoAd(earned => outcomes.Add((earned, Environment.CurrentManagedThreadId)));
        first.DeliverImpression();
        first.DeliverClose();
        // Impression and close were both only queued; this one frame delivers them in order.
        scene.Step();

        (bool earned, int thread) = Assert.Single(outcomes);
        Assert.True(earned);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(first.Disposed);
        // The close released the shown object and a new load began at once.
        FakeAudienceNetworkAd next = Assert.Single(scene.AudienceNetwork.Ads, a => a != first);
        Assert.Equal(1, next.Loads);
        // Finishing this load as well shows that the replacement is connected to the wrapper and
        // not merely created.
        next.DeliverLoad();
        scene.Step();
        Assert.True(wrapper.IsLoaded);
    }

    [Fact]
    public void Second_network_rewarded_closed_without_an_impression_reports_false()
    {
        using var scene = new AdTestScene();
        var wrapper = new AudienceNetworkRewardVideo(scene.Registered);
        FakeAudienceNetworkAd ad = scene.AudienceNetwork.Ads[0];
        ad.DeliverLoad();
        scene.Step();
        // Nullable, so that a callback that never came stays null and fails Assert.False, instead
        // of passing as false.
        bool? outcome = null;
        wrapper.ShowRewardVideoAd(earned => outcome = earned);
        ad.DeliverClose();
        scene.Step();
        Assert.False(outcome);
    }

    [Fact]
    public void Second_network_reads_while_loading_each_replace_the_object_and_a_late_load_of_a_replaced_one_is_ignored()
    {
        using var scene = new AdTestScene();
        var wrapper = new AudienceNetworkInterstitial(scene.Registered);
        Assert.False(wrapper.IsLoaded);
        Assert.False(wrapper.IsLoaded);
        // One object from the constructor and one for each of the two reads that found nothing
        // loaded.
        Assert.Equal(3, scene.AudienceNetwork.Ads.Count);
        FakeAudienceNetworkAd replaced = scene.AudienceNetwork.Ads[0];
        Assert.True(replaced.Disposed);

        // The object was replaced and disposed, so its late success must not make the wrapper
        // report an ad that it no longer holds.
        replaced.DeliverLoad();
        scene.Step();
        Assert.False(wrapper.IsLoaded); // and that read started a fourth load

        // The last object is the one started by the read just above, and the only one whose load
        // still counts.
        FakeAudienceNetworkAd current = scene.AudienceNetwork.Ads[^1];
        current.DeliverLoad();
        scene.Step();
        Assert.True(wrapper.IsLoaded);
        wrapper.ShowInterstitialAd();
        Assert.Equal(1, current.Shows);
        Assert.False(wrapper.IsLoaded); // shown: no longer loaded, a new load starts
    }

    [Fact]
    public void Second_network_show_request_with_nothing_loaded_starts_a_load_and_never_calls_back()
    {
        using var scene = new AdTestScene();
        var wrapper = new AudienceNetworkRewardVideo(scene.Registered);
        int calls = 0;
        wrapper.ShowRewardVideoAd(_ => calls++);
        // Several frames, so that a callback still waiting in the queue would have time to show
        // up.
        scene.Step(3);
        // One object from the constructor and one from the failed request. The request is not
        // remembered for when that load finishes.
        Assert.Equal(2, scene.AudienceNetwork.Ads.Count);
        Assert.Equal(0, calls);
        Assert.All(scene.AudienceNetwork.Ads, a => Assert.Equal(0, a.Shows));
    }
}
