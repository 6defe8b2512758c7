using Sinkhole.Ads;
using Sinkhole.Game;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>
/// The install's first two won levels lead straight on: their Next Level brings neither an interstitial nor the
/// rate prompt, with both priorities at 1 (every time). From the third won level on, both may come again.
/// </summary>
public sealed class FirstWinsGraceTests
{
    private const string Plugin = "com.rate.rateapp2.PopupManager";

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(7, 1, 1)]
    public void Next_level_after_the_install_s_first_two_wins_shows_no_interstitial_and_asks_for_no_rating(int wonBefore, int interstitials, int prompts)
    {
        using var s = new ScreensScene();
        var bridge = new FakeNativeBridge(Plugin);
        Facilities.NativeBridge = bridge;
        AdsCoreData.RatePriority = 1;
        s.WonBefore(wonBefore);
        s.WaitForPlay();
        s.Win();
        Assert.Equal(wonBefore + 1, PlayerPrefsManager.GetLevel());
        s.RunUntil(() => s.Visible("NextLevelBtn"));
        s.Tap("NextLevelBtn");
        s.RunUntil(() => s.SceneLoads == 2);

        Assert.Equal(interstitials, s.Offers.Interstitials);
        Assert.Equal(prompts, bridge.Calls.Count);
    }

    // The grace is the button's: the manager's own operation (as a script's "show interstitial" line calls it)
    // shows one on a fresh install all the same.
    [Fact]
    public void The_monetization_manager_still_shows_an_interstitial_during_the_first_wins()
    {
        using var s = new ScreensScene();
        s.WaitForPlay();
        Assert.Equal(0, PlayerPrefsManager.GetLevel());
        MonetizationManager.ShowInterstitialAd();
        Assert.Equal(1, s.Offers.Interstitials);
    }

    [Fact]
    public void On_a_fresh_install_the_third_won_level_in_a_row_is_the_first_whose_next_level_shows_one()
    {
        using var s = new ScreensScene();
        for (int win = 1; win <= 3; win++)
        {
            s.WaitForPlay();
            s.Win();
            s.RunUntil(() => s.Visible("NextLevelBtn"));
            s.Tap("NextLevelBtn");
            s.RunUntil(() => s.SceneLoads == win + 1);
            Assert.Equal(win < 3 ? 0 : 1, s.Offers.Interstitials);
        }
    }
}
