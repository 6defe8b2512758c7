/*
 * Plays stages to a win in a headless game scene and checks the card that follows and the times
 * that are kept. A null mode means the main game; any other mode starts a one-stage run named
 * "mine" before the scene loads. The tests share one path: wait for play, touch, win, then wait
 * out the card's delay. After that they read the visible buttons, saved records or the proof
 * watcher.
 */
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Game.Screens;
using Sinkhole.UI;

namespace Sinkhole.Tests.Editor;

/// <summary>The win card after a player's own stage, and whose clears keep a best time.</summary>
public sealed class OwnStageCardTests
{
    /// <summary>
    /// The run is started in beforeLoad because the scene has to find it active while loading. The
    /// editor session is opened first, so that there is one to go back to.
    /// </summary>
    private static ScreensScene Scene(OneStageMode? mode, string? file = null) => new(beforeLoad: () =>
    {
        if (mode is OneStageMode m)
        {
            EditorSession.EnsureOpen();
            OneStageRun.Start(ScreensScene.Stage, "mine", m, file);
        }
    });

    private static void WinAndWaitForTheCard(ScreensScene s)
    {
        s.WaitForPlay();
        s.Touch();
        s.Win();
        // The card comes up WinDelay seconds after the win; the extra 0.4 s leaves it time to
        // appear.
        s.RunSeconds(UIController.WinDelay + 0.4f);
    }

    [Theory]
    [InlineData(null, "NextLevelBtn,ReplayBtn")]                      // the main game
    [InlineData(OneStageMode.TestPlay, "BackToEditorBtn,ReplayBtn")]
    [InlineData(OneStageMode.FromList, "BackToEditorBtn,ReplayBtn")]
    [InlineData(OneStageMode.Replay, "BackToEditorBtn,ReplayBtn")]
    [InlineData(OneStageMode.Play, "ReplayBtn")]                      // --play-stage: nowhere to go back to
    public void The_card_leads_on_to_the_next_level_only_in_the_main_game(OneStageMode? mode, string shown)
    {
        using ScreensScene s = Scene(mode);
        WinAndWaitForTheCard(s);

        string[] all = ["NextLevelBtn", "BackToEditorBtn", "ReplayBtn"];
        // Filtering the full list checks the hidden buttons as well as the shown ones. The result
        // keeps the order of the list, so the names in the test data must follow that order.
        Assert.Equal(shown.Split(','), all.Where(s.Visible));
        // Winning a stage outside the main game must not move the saved level on from 0.
        if (mode is not null)
            Assert.Equal(0, PlayerPrefsManager.GetLevel());
    }

    [Fact]
    public void After_a_test_play_Play_again_plays_the_stage_again_and_Back_to_editor_opens_the_editor()
    {
        using ScreensScene s = Scene(OneStageMode.TestPlay);
        WinAndWaitForTheCard(s);
        Assert.Equal("Back to editor", FindLabel("BackToEditorBtn"));
        Assert.Equal("Play again", FindLabel("ReplayBtn"));

        s.Tap("ReplayBtn");
        s.WaitForPlay();
        // The first load was the scene's own and the second came from the replay button. The run's
        // mode and name must survive that reload, or the main game would start instead.
        Assert.Equal(2, s.SceneLoads);
        Assert.Equal((OneStageMode.TestPlay, "mine"), (OneStageRun.Mode, OneStageRun.Name));

        WinAndWaitForTheCard(s);
        s.Tap("BackToEditorBtn");
        Assert.Equal(SceneNames.Editor, SceneManager.ActiveScene);
        // Going back ends the run but keeps the session, so the layout is still there to edit.
        Assert.False(OneStageRun.Active);
        Assert.True(EditorSession.IsOpen);
    }

    // The built-in player's clears (a proof's run, its replay, --autoplay) are nobody's best; the player's are.
    [Theory]
    [InlineData(OneStageMode.TestPlay, false, true)]
    [InlineData(OneStageMode.Replay, false, false)]
    [InlineData(OneStageMode.Verify, false, false)]
    [InlineData(null, true, false)]
    [InlineData(null, false, true)]
    public void Only_the_players_own_clears_keep_a_best_time(OneStageMode? mode, bool robot, bool kept)
    {
        using ScreensScene s = Scene(mode);
        BestTimes.RobotPlays = robot;
        WinAndWaitForTheCard(s);

        // The main game keeps its times per level, while a stage of the player's own has one under
        // a key made from its name. The main game's record must exist even when the robot played,
        // just without a best time.
        bool any = mode is null ? LevelRecords.Get(1)!.Value.Best is not null : Prefs.HasKey(BestTimes.Key("mine"));
        Assert.Equal(kept, any);
        // Sign turns any positive number of stars into 1, so the check is for some stars or none.
        if (mode is null)
            Assert.Equal(kept ? 1 : 0, Math.Sign(LevelRecords.Get(1)!.Value.Stars));
    }

    [Fact]
    public void A_proofs_time_is_the_win_cards_time_and_its_replay_steps_on_fixed_frames_until_it_is_left()
    {
        using ScreensScene s = Scene(OneStageMode.Replay);
        // Added before play begins, so it is in place for the whole run it has to time.
        new SceneObject("ProofWatch").AddComponent<ProofWatch>();
        s.WaitForPlay();
        Assert.True(Time.FixedFrames);
        s.Touch();
        // Gives the clock a time above zero to compare.
        s.RunSeconds(1.3f);
        s.Win();
        s.RunSeconds(UIController.WinDelay + 0.4f);

        Assert.True(ProofWatch.Latest.Cleared);
        Assert.Equal(s.UI.clearClock!.Seconds, ProofWatch.Latest.Seconds);
        // The card shows the proof's message with a capital first letter: "cleared in 2.5 s"
        // becomes "Cleared in 2.5 s".
        Assert.Equal("C" + ProofWatch.Latest.Message[1..], s.UI.clearTimeText!.Content);
        s.Tap("BackToEditorBtn");
        Assert.False(Time.FixedFrames);
    }

    /// <summary>
    /// Any missing link, from the visible button to its text, gives null, so a comparison fails
    /// with a readable message and not an exception.
    /// </summary>
    private static string? FindLabel(string button) =>
        Sinkhole.Platform.UI.Widgets.FindVisibleButton(button)?.SceneObject.Find("Label")?.GetComponent<Sinkhole.Platform.UI.Text>()?.Content;
}
