/*
 * Checks that a replay stays apart from the main game: its wins may improve the level's record,
 * but the level counters, the theme and the interstitials must be as if it had not happened. The
 * scene's run is "s|t", so level 1 is stage "s", the next is "t", and `levelNames` tells which one
 * is loaded. Saved progress is written in `beforeLoad`, after the process reset and before the
 * scene reads it. A saved record reads stages;theme;best;stars, and its best may be empty.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Storage;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>Playing a won level again, from the win card and from the Levels screen, through the real scene.</summary>
public sealed class ReplayTests
{
    // The hole's rim as drawn now: it follows a pick at once.
    private static Color Rim() => Objects.FindFirst<HoleRimSkin>()!.SceneObject.GetComponent<Sinkhole.Platform.Rendering.MeshRenderer>()!.Material!.Color;

    /// <summary>
    /// Read together because a main-game win moves both, from (0, 0) to (1, 1) on a fresh install,
    /// and a replay must move neither.
    /// </summary>
    private static (int Level, int LevelDif) Counters() => (PlayerPrefsManager.GetLevel(), PlayerPrefsManager.GetLevelDif());

    [Fact]
    public void Play_again_replays_the_won_level_and_moves_no_counter_shows_no_interstitial_and_keeps_the_theme_due()
    {
        using var s = new ScreensScene();
        s.WaitForPlay();
        s.Touch();
        s.Win();
        s.RunSeconds(UIController.WinDelay + 0.4f);
        Assert.True(s.Visible("NextLevelBtn"));
        Assert.False(s.Visible("BackToEditorBtn"));
        string theme = ThemeController.ShownId!;
        LevelRecord won = LevelRecords.Get(1)!.Value;
        Assert.Equal(("s", theme), (won.Stages, won.Theme));
        Assert.NotNull(won.Best);
        Assert.Equal((1, 1), Counters());
        // Taken after the win but before its new theme is applied, so a later change shows when
        // the theme really moved on.
        int themeIndex = ThemeController.ThemeIndex;
        int shownBefore = s.Offers.Interstitials;

        s.Tap("ReplayBtn");
        s.WaitForPlay();
        Assert.True(LevelReplay.Active);
        Assert.Equal(2, s.SceneLoads);
        Assert.Equal(["s"], s.Controller.levelNames);
        Assert.True(ThemeController.NeedRefresh, "the win's new theme is still due");
        Assert.Equal(themeIndex, ThemeController.ThemeIndex);

        // Lost, retried, then won: still level 1, and nothing of the main game has moved.
        s.Touch();
        s.Lose();
        s.Tap("RetryBtn");
        Assert.Equal(0, UIController.levelCounter);
        s.WaitForPlay();
        s.Touch();
        s.Win();
        s.RunSeconds(UIController.WinDelay + 0.4f);
        Assert.Equal("Level 1 Complete!", s.UI.levelCompleteText!.Content);
        Assert.Equal((1, 1), Counters());
        // The replay's win belongs to level 1's record; one under level 2 would mean it was taken
        // for a new level.
        Assert.Null(LevelRecords.Get(2));

        s.Tap("NextLevelBtn");
        s.WaitForPlay();
        Assert.False(LevelReplay.Active);
        Assert.Equal(["t"], s.Controller.levelNames);
        // The theme change that stayed due through the replay is carried out only now, on the
        // return to the main game.
        Assert.NotEqual(themeIndex, ThemeController.ThemeIndex);
        Assert.Equal(shownBefore, s.Offers.Interstitials);
        Assert.DoesNotContain(s.Events.Lines, l => l.StartsWith("levelComplete", StringComparison.Ordinal) && !l.Contains("Level 1 Complete!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_played_again_from_the_pause_panel_wears_its_own_theme_and_the_main_game_gets_its_colours_back()
    {
        using var s = new ScreensScene(beforeLoad: () =>
        {
            // Theme "04" goes with index 3, which the end of the test expects to find unchanged.
            ThemeController.ForceFirstTheme("04");
            Prefs.SetInt("level", 1);
            Prefs.SetInt("leveldif", 1);
            Prefs.SetInt("levelmax", 114);
            Prefs.SetInt(OldLevels.RecordsFromKey, 1);
            // Level 1 was won in theme "02" with a best of 7.5 s, slow enough for the quick win
            // below to beat.
            Prefs.SetString(LevelRecords.Key(1), "s;02;7.5;2");
        });
        s.WaitForPlay();
        Color main = SlotMaterials.Get(ObjectColor.DarkColor).Color;
        Assert.Equal(Color.FromBytes(0xD7, 0x4E, 0x5E), main);

        s.PressKey(Key.Escape);
        s.Tap("LevelsBtn");
        Assert.True(s.Visible("Level1"));
        // One level is won, so level 2, the one now being played, is not offered for replay.
        Assert.False(s.Visible("Level2"));
        s.Tap("Level1");
        s.WaitForPlay();
        Assert.True(LevelReplay.Active);
        Assert.False(Time.Paused);
        Assert.Equal(["s"], s.Controller.levelNames);
        // This dark colour comes from the record's theme "02", not from the main game's "04".
        Assert.Equal(Color.FromBytes(0xE3, 0x5E, 0xAD), SlotMaterials.Get(ObjectColor.DarkColor).Color);

        s.Touch();
        s.Win();
        s.RunSeconds(UIController.WinDelay + 0.4f);
        Assert.Contains(s.Events.Lines, l => l.StartsWith("levelComplete text=Level 1 Complete!", StringComparison.Ordinal) && l.Contains("best=True", StringComparison.Ordinal));
        Assert.Equal(1, PlayerPrefsManager.GetLevel());
        s.Tap("NextLevelBtn");
        s.WaitForPlay();
        Assert.Equal(["t"], s.Controller.levelNames);
        Assert.Equal(main, SlotMaterials.Get(ObjectColor.DarkColor).Color);
        Assert.Equal(3, ThemeController.ThemeIndex);
        Assert.Equal(0, s.Offers.Interstitials);
    }

    [Fact]
    public void The_Levels_screen_opens_scrolled_to_the_last_won_level_and_scrolls_a_screenful_at_a_time()
    {
        using var s = new ScreensScene(beforeLoad: () =>
        {
            Prefs.SetInt("level", 37);
            Prefs.SetInt(OldLevels.RecordsFromKey, 1);
            // The stars run 2, 3, 1 and repeat: twelve rounds of 6 make 72, and level 37 adds 2,
            // for 74.
            for (int n = 1; n <= 37; n++)
                Prefs.SetString(LevelRecords.Key(n), "s;01;9;" + (n % 3 + 1));
            // Level 36 as older data left it: no best of its own, the run's best under its stages.
            Prefs.SetString(LevelRecords.Key(36), "t;;;1");
            Prefs.SetFloat(BestTimes.Key("t"), 12.5f);
        });
        s.WaitForPlay();
        s.PressKey(Key.Escape);
        s.Tap("LevelsBtn");

        // Looks past level 37 up to 40, so a button for a level not yet won would be noticed.
        int[] Shown() => [.. Enumerable.Range(1, 40).Where(n => s.Visible("Level" + n))];
        Assert.Equal(Enumerable.Range(25, 13), Shown());
        // Level 36 has no best in its record, so the time saved for its stage "t" is shown; level
        // 37 shows its own 9.
        Assert.Equal("12.5 s", Sinkhole.Platform.UI.Widgets.FindVisibleButton("Level36")!.SceneObject.Find("Best")!.GetComponent<Sinkhole.Platform.UI.Text>()!.Content);
        Assert.Equal("9.0 s", Sinkhole.Platform.UI.Widgets.FindVisibleButton("Level37")!.SceneObject.Find("Best")!.GetComponent<Sinkhole.Platform.UI.Text>()!.Content);
        Assert.False(s.Visible("LevelsNextBtn"));
        s.Tap("LevelsPrevBtn");
        // A screenful is sixteen levels: 25 - 16 = 9. The next step would reach -7 and stops at
        // level 1, which is why that view overlaps this one.
        Assert.Equal(Enumerable.Range(9, 16), Shown());
        s.Tap("LevelsPrevBtn");
        Assert.Equal(Enumerable.Range(1, 16), Shown());
        Assert.False(s.Visible("LevelsPrevBtn"));

        // 74 stars: two rim colours earned besides the theme's; the third is locked.
        Assert.True(s.Visible("Skin2"));
        Assert.False(s.Visible("Skin3"));
        Color rimBefore = Rim();
        s.Tap("Skin2");
        // The saved pick is the index into `HoleSkins.All`.
        Assert.Equal(2, Prefs.GetInt(HoleSkins.Key));
        Assert.Equal(HoleSkins.All[2].Rim, Rim());
        Assert.NotEqual(rimBefore, Rim());
        // Picking a colour spends no stars.
        Assert.Equal(74, LevelRecords.StarTotal());

        // Leaving the pause closes the screen with the panel.
        s.PressKey(Key.Escape);
        Assert.False(Time.Paused);
        Assert.False(s.Visible("Level1"));
    }
}
