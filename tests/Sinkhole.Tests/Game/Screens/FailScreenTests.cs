/*
 * Plays the game scene to a loss and checks which of Save Me, Skip Level and Retry the fail screen
 * shows, when, and what a press leads to. Two inputs decide the offers: whether FakeOffers has a
 * rewarded video ready, and the static UIController.levelCounter, which counts Retry and Save Me
 * presses and survives scene reloads. A pressed video stays open until the test calls
 * Offers.Close, which says whether the reward was earned. Later tests cover the card's layout, its
 * entrance and a pause over it.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.UI;
using Sinkhole.Platform.Storage;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The fail screen and its offers through the real scene: what shows when, and where each button leads.</summary>
public sealed class FailScreenTests
{
    [Fact]
    public void First_failure_with_a_video_ready_offers_save_me_only_and_retry_two_seconds_later()
    {
        using var s = new ScreensScene();
        s.Offers.VideoReady = true;
        s.WaitForPlay();
        s.Touch();
        s.Lose();

        Assert.True(s.UI.gameOverPanel!.ActiveSelf, "the fail screen shows in the frame of the loss");
        Assert.True(s.Visible("SaveMeBtn"));
        Assert.False(s.Visible("SkipLevelBtn"));
        Assert.False(s.Visible("RetryBtn"));
        // The two checks bracket the two-second delay: Retry is still hidden at 1.9 s and must be
        // there by 2.05 s.
        s.RunSeconds(1.9f);
        Assert.False(s.Visible("RetryBtn"));
        s.RunSeconds(0.15f);
        Assert.True(s.Visible("RetryBtn"));
        Assert.Contains("buttonShown button=retryButton", s.Events.Lines);
        Assert.Contains("panelShown panel=gameOverPanel", s.Events.Lines);
    }

    [Fact]
    public void Without_a_video_retry_shows_at_once_and_no_offer_whatever_the_counter()
    {
        using var s = new ScreensScene();
        // A counter above 1 would bring the skip offer if a video were ready. None is, so even 5
        // must change nothing.
        UIController.levelCounter = 5;
        s.WaitForPlay();
        s.Lose();

        Assert.True(s.Visible("RetryBtn"));
        Assert.False(s.Visible("SaveMeBtn"));
        Assert.False(s.Visible("SkipLevelBtn"));
    }

    [Theory]
    [InlineData(false)] // two retries
    [InlineData(true)]  // a retry and a save-me press
    public void Skip_level_is_offered_after_two_retries_or_saves_on_the_same_level(bool saveMeSecond)
    {
        using var s = new ScreensScene();
        s.Offers.VideoReady = true;
        s.WaitForPlay();
        s.Lose();
        s.RunSeconds(2.1f);
        s.Tap("RetryBtn");
        // The press on Retry moves the counter, not the loss: three losses and two presses end at
        // 2 below.
        Assert.Equal(1, UIController.levelCounter);
        Assert.Equal(1, s.Offers.Interstitials);

        s.WaitForPlay();
        // SceneLoads includes the first load, so 2 means that Retry reloaded the scene once. The
        // counter has to outlive that reload for the skip offer to come.
        Assert.Equal(2, s.SceneLoads);
        s.Lose();
        Assert.False(s.Visible("SkipLevelBtn"));
        if (saveMeSecond)
        {
            s.Tap("SaveMeBtn");
            s.Offers.Close(rewarded: true);
            s.RunUntil(() => PlayerController.Instance!.InputEnabled);
            // Save Me goes on in the same scene, so this branch moves the hole until a third loss
            // is counted instead of reloading and calling Lose again.
            s.HoleTo(-0.6f, 1.3f);
            s.RunUntil(() => s.Losses == 3);
        }
        else
        {
            s.RunSeconds(2.1f);
            s.Tap("RetryBtn");
            s.WaitForPlay();
            s.Lose();
        }
        // Either way the count is 2, the lowest at which the skip is offered; at 1, after the
        // second loss, it was still hidden.
        Assert.Equal(2, UIController.levelCounter);
        Assert.True(s.Visible("SkipLevelBtn"));
        Assert.True(s.Visible("SaveMeBtn"));
    }

    [Fact]
    public void A_save_me_video_without_reward_leaves_the_screen_and_one_with_it_plays_on_in_the_same_stage()
    {
        using var s = new ScreensScene();
        s.Offers.VideoReady = true;
        s.WaitForPlay();
        s.Touch();
        s.Lose();
        Level stage = s.Controller.CurrentLevel!;

        s.Tap("SaveMeBtn");
        // The counter moves at the press, before the video's outcome is known, so the unrewarded
        // try counts too and the second press makes it 2.
        Assert.Equal(1, UIController.levelCounter);
        s.Offers.Close(rewarded: false);
        s.RunSeconds(0.5f);
        Assert.True(s.UI.gameOverPanel!.ActiveSelf);
        Assert.True(s.Visible("SaveMeBtn"));
        Assert.False(PlayerController.Instance!.InputEnabled);

        s.Tap("SaveMeBtn");
        Assert.Equal(2, UIController.levelCounter);
        s.Offers.Close(rewarded: true);
        // The outcome came from another thread: nothing changes before the main thread takes the work.
        Assert.True(s.UI.gameOverPanel!.ActiveSelf);
        // The test allows two frames for the main thread to take the reward and resume play.
        s.RunSeconds(2 * ScreensScene.Frame);
        Assert.False(s.UI.gameOverPanel!.ActiveSelf);
        Assert.True(PlayerController.Instance!.InputEnabled);
        // The same stage object and an unchanged load count show that play resumed in place and
        // was not restarted.
        Assert.Same(stage, s.Controller.CurrentLevel);
        Assert.Equal(1, s.SceneLoads);
        Assert.Contains("panelHidden panel=gameOverPanel", s.Events.Lines);

        // Play goes on: the stage can still be won.
        s.Win();
        Assert.Equal(1, Prefs.GetInt("level"));
    }

    [Fact]
    public void A_completed_skip_saves_the_next_level_changes_the_theme_and_reloads_with_the_counter_at_zero()
    {
        using var s = new ScreensScene();
        s.Offers.VideoReady = true;
        // Starting at 2 brings the skip offer at the first loss, without playing through two
        // retries.
        UIController.levelCounter = 2;
        s.WaitForPlay();
        int theme = ThemeController.ThemeIndex;
        s.Lose();
        s.Tap("SkipLevelBtn");
        // Unlike Retry and Save Me, a press on Skip Level leaves the counter alone; the completed
        // skip then sets it to zero.
        Assert.Equal(2, UIController.levelCounter);
        s.Offers.Close(rewarded: true);
        s.RunUntil(() => s.SceneLoads == 2);
        s.WaitForPlay();

        Assert.Equal(0, UIController.levelCounter);
        // Both counters go from nothing stored to 1. They must move together, because the level
        // order is read from the two being in step.
        Assert.Equal(1, Prefs.GetInt("level"));
        Assert.Equal(1, Prefs.GetInt("leveldif"));
        Assert.Equal(1, GameConfig.LevelToOpen);
        Assert.Equal("t", s.Controller.CurrentLevel!.stageName);
        Assert.NotEqual(theme, ThemeController.ThemeIndex);

        // The video is still ready here, so only the zeroed counter can be hiding the skip offer.
        s.Lose();
        Assert.False(s.Visible("SkipLevelBtn"), "a fresh level offers no skip at its first failure");
    }

    [Fact]
    public void Next_level_sets_the_counter_to_zero_and_loads_build_index_zero()
    {
        using var s = new ScreensScene();
        UIController.levelCounter = 3;
        s.WaitForPlay();
        s.Win();
        s.RunSeconds(1.05f);
        s.Tap("NextLevelBtn");
        s.RunUntil(() => s.SceneLoads == 2);
        s.WaitForPlay();

        Assert.Equal(0, UIController.levelCounter);
        // The install's first win: no interstitial (the grace has tests of its own).
        Assert.Equal(0, s.Offers.Interstitials);
        Assert.Equal("t", s.Controller.CurrentLevel!.stageName);
        // With a video ready, a counter left at 3 would show the skip offer, so its absence below
        // confirms the reset through the screen itself.
        s.Offers.VideoReady = true;
        s.Lose();
        Assert.False(s.Visible("SkipLevelBtn"));
    }

    /// <summary>
    /// Paths start at the fail panel and must match the object names exactly; a wrong one gives
    /// null and fails where it is used.
    /// </summary>
    private static SceneObject Panel(ScreensScene s, string path) => s.UI.gameOverPanel!.Find(path)!;

    private static Rect RectOf(ScreensScene s, string path) => Panel(s, path).GetComponent<RectTransform>()!.GetScreenRect();

    // Retry waits in a placeholder of its own size and place, so nothing on the card moves when it comes.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Retry_s_place_is_held_from_the_start_so_nothing_moves_when_it_shows(int counter)
    {
        using var s = new ScreensScene();
        UIController.levelCounter = counter;
        s.Offers.VideoReady = true;
        s.WaitForPlay();
        s.Lose();
        // The card grows while it enters, so its rectangles are measured only after the entrance
        // has ended, yet before Retry is due.
        s.RunSeconds(PanelEntrance.Seconds + 0.1f);
        Rect card = RectOf(s, "Card"), saveMe = RectOf(s, "Card/Offers/SaveMeBtn"), slot = RectOf(s, "Card/Offers/RetryWait");
        // Counter 0 gives a card without the skip button and counter 2 one with it, so both
        // layouts are held to the same rule.
        Rect? skip = counter > 1 ? RectOf(s, "Card/Offers/SkipLevelBtn") : null;
        Assert.False(s.Visible("RetryBtn"));

        s.RunUntil(() => s.Visible("RetryBtn"), maxSeconds: 2.5f);
        // Two more frames give the layout a chance to move, so a late shift would be caught too.
        s.RunSeconds(2 * ScreensScene.Frame);
        Assert.Equal(card, RectOf(s, "Card"));
        Assert.Equal(saveMe, RectOf(s, "Card/Offers/SaveMeBtn"));
        // Retry must take exactly the rectangle its placeholder had, and the placeholder must be
        // off or both would claim space.
        Assert.Equal(slot, RectOf(s, "Card/Offers/RetryBtn"));
        if (skip is Rect r)
            Assert.Equal(r, RectOf(s, "Card/Offers/SkipLevelBtn"));
        Assert.False(Panel(s, "Card/Offers/RetryWait").ActiveSelf);
    }

    [Theory]
    [InlineData(false, PanelEntrance.Seconds)]
    [InlineData(true, PanelEntrance.ReducedSeconds)]
    public void The_fail_screen_fades_and_grows_in_shorter_under_reduced_motion(bool reduced, float length)
    {
        using var s = new ScreensScene();
        DesktopSettings.ReducedMotion = reduced;
        s.WaitForPlay();
        s.Lose();
        CanvasGroup group = s.UI.gameOverPanel!.GetComponent<CanvasGroup>()!;
        Transform card = s.UI.gameOverPanel.Transform.Find("Card")!;
        Assert.True(group.Alpha < 0.35f, $"the screen starts faint, not at {group.Alpha}");
        Assert.True(card.LocalScale.X < 0.95f);

        // Halfway through, the fade must be under way but not finished, which rules out a jump to
        // full alpha.
        s.RunSeconds(length * 0.5f);
        Assert.InRange(group.Alpha, 0.3f, 0.99f);
        // The other half plus two frames of slack passes the end. The equality checks are exact,
        // so the entrance has to land on 1 and not merely come near it.
        s.RunSeconds(length * 0.5f + 2 * ScreensScene.Frame);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, card.LocalScale.X);
    }

    [Fact]
    public void A_pause_over_the_fail_screen_leaves_only_the_pause_panel_and_resuming_brings_it_back()
    {
        using var s = new ScreensScene();
        s.WaitForPlay();
        s.Lose();
        // Half a second lets the entrance finish, so the zero alpha after Escape comes from the
        // pause and not from the fade.
        s.RunSeconds(0.5f);
        CanvasGroup group = s.UI.gameOverPanel!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);

        s.PressKey(Key.Escape);
        Assert.True(Time.Paused);
        Assert.Equal(0f, group.Alpha);
        // Zero alpha alone would leave unseen buttons able to take clicks meant for the pause
        // panel.
        Assert.False(group.BlocksRaycasts);
        s.PressKey(Key.Escape);
        Assert.False(Time.Paused);
        // Full alpha straight after the key press means that resuming does not replay the fade.
        Assert.Equal(1f, group.Alpha);
        // No video is ready in this test, so Retry has been up since the loss; the reload shows
        // that the restored screen takes input again.
        s.Tap("RetryBtn");
        s.RunUntil(() => s.SceneLoads == 2);
    }
}
