using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Storage;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The win sequence through the real scene, alone and crossed with a loss.</summary>
public sealed class WinScreenTests
{
    // The target at the hole's centre and a forbidden block beside it: the target drops first, the forbidden block
    // moments later. Swapped roles for the other order.
    private const string TargetThenForbidden = "B,0.1@0.1@0.1,0.6@0.05@1.3,0,0;B,0.1@0.1@0.1,0.72@0.05@1.3,0,1;";
    /// <summary>
    /// The last number of an entry is 1 for forbidden and 0 for a target. The blocks stand 0.12
    /// apart in x, and the hole goes to the first one's x of 0.6.
    /// </summary>
    private const string ForbiddenThenTarget = "B,0.1@0.1@0.1,0.6@0.05@1.3,0,1;B,0.1@0.1@0.1,0.72@0.05@1.3,0,0;";

    [Fact]
    public void The_win_screen_shows_one_second_after_the_win_with_the_level_in_its_title()
    {
        using var s = new ScreensScene();
        // The title shows one more than this number, so 6 gives Level 7.
        GameConfig.LevelToOpen = 6;
        s.WaitForPlay();
        s.Touch();
        s.Win();

        Assert.Equal("Level 7 Complete!", s.UI.levelCompleteText!.Content);
        Assert.Contains(s.Events.Lines, l => l.StartsWith("levelComplete text=Level 7 Complete! stars=", StringComparison.Ordinal));
        Assert.False(PlayerController.Instance!.InputEnabled);
        // Still hidden at 0.95 s, shown at 1.05 s: the two runs bracket the delay.
        s.RunSeconds(0.95f);
        Assert.False(s.UI.gameWinPanel!.ActiveSelf);
        s.RunSeconds(0.1f);
        Assert.True(s.UI.gameWinPanel!.ActiveSelf);
        Assert.True(s.Visible("NextLevelBtn"));
        Assert.Contains("panelShown panel=gameWinPanel", s.Events.Lines);
    }

    [Fact]
    public void A_loss_within_the_second_after_a_win_shows_the_fail_screen_until_the_win_screen_replaces_it()
    {
        using var s = new ScreensScene(TargetThenForbidden);
        s.WaitForPlay();
        s.HoleTo(0.6f, 1.3f);
        s.RunUntil(() => s.Wins == 1);
        // The seconds from win to loss; the 0.9 limit keeps the loss inside the second before the
        // win panel appears.
        float gap = s.RunUntil(() => s.Losses == 1, maxSeconds: 0.9f);

        Assert.True(s.UI.gameOverPanel!.ActiveSelf);
        Assert.False(s.UI.gameWinPanel!.ActiveSelf);
        // Part of the second has already passed, so this lands 1.05 s after the win. With a gap of
        // 0.3 it runs 0.75 s more.
        s.RunSeconds(1f - gap + 0.05f);
        Assert.True(s.UI.gameWinPanel!.ActiveSelf);
        Assert.False(s.UI.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void A_win_while_the_fail_screen_is_up_replaces_it_a_second_later()
    {
        using var s = new ScreensScene(ForbiddenThenTarget);
        s.WaitForPlay();
        s.HoleTo(0.6f, 1.3f);
        s.RunUntil(() => s.Losses == 1);
        Assert.True(s.UI.gameOverPanel!.ActiveSelf);
        s.RunUntil(() => s.Wins == 1, maxSeconds: 3f);
        Assert.Equal("Level 1 Complete!", s.UI.levelCompleteText!.Content);

        s.RunSeconds(0.9f);
        Assert.True(s.UI.gameOverPanel!.ActiveSelf);
        s.RunSeconds(0.15f);
        Assert.True(s.UI.gameWinPanel!.ActiveSelf);
        Assert.False(s.UI.gameOverPanel!.ActiveSelf);
    }

    // A clear of about 2.3 s (two seconds of play, then the target) against the built-in player's time for the stage.
    [Theory]
    [InlineData("s\t10.0\n", 3)]  // beats its time
    [InlineData("s\t2.0\n", 2)]   // within half as long again
    [InlineData("s\t1.2\n", 1)]   // nearly twice as long
    [InlineData("t\t1.0\n", 3)]   // no time for this stage: every star
    [InlineData(null, 3)]           // no table at all
    public void The_stars_come_from_the_clear_time_against_the_reference_time(string? table, int stars)
    {
        using var s = new ScreensScene();
        // A row is a stage name, a tab and seconds. The stage played is "s", so a row for "t"
        // leaves it without a reference time.
        if (table is not null)
            File.WriteAllText(Path.Combine(TextResources.Root, ReferenceTimes.ResourcePath + ".txt"), "# built-in player\n" + table);
        s.WaitForPlay();
        s.Touch();
        s.RunSeconds(2f);
        s.Win();

        string line = Assert.Single(s.Events.Lines, l => l.StartsWith("levelComplete", StringComparison.Ordinal));
        Assert.StartsWith($"levelComplete text=Level 1 Complete! stars={stars} best=False seconds=", line);
        // The clear time is the last field of the line, so everything after the last equals sign
        // is the number.
        double seconds = double.Parse(line[(line.LastIndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 2.0, 3.0);
        Assert.Equal(stars, s.UI.winStars.Count(i => i!.Color == UIController.LitStar));
        Assert.Equal(WinLines.For(stars, 1), s.UI.cheerText!.Content);
    }

    // The level's record as its win wrote it, with an earlier best of 100 s (beaten) or 0.05 s (not).
    [Theory]
    [InlineData("100", true)]
    [InlineData("0.05", false)]
    public void Beating_the_best_time_of_the_level_says_new_best_and_keeps_the_new_time(string before, bool beaten)
    {
        using var s = new ScreensScene(beforeLoad: () => Prefs.SetString(LevelRecords.Key(1), "s;01;" + before + ";1"));
        s.WaitForPlay();
        s.Touch();
        s.Win();
        s.RunSeconds(UIController.WinDelay + 0.1f);

        Assert.Contains(s.Events.Lines, l => l.StartsWith("levelComplete", StringComparison.Ordinal) && l.Contains($"best={beaten}", StringComparison.Ordinal));
        Assert.Equal(beaten, s.UI.newBestBadge!.ActiveInHierarchy);
        double kept = LevelRecords.Get(1)!.Value.Best!.Value;
        if (beaten)
            Assert.InRange(kept, 0.1, 2.0);
        else
            Assert.Equal(0.05, kept, 3);
    }
}
