using Sinkhole.Game;
using Sinkhole.Player;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The win sequence through the real scene, alone and crossed with a loss.</summary>
public sealed class WinScreenTests
{
    // The target at the hole's centre and a forbidden block beside it: the target drops first, the forbidden block
    // moments later. Swapped roles for the other order.
    private const string TargetThenForbidden = "B,0.1@0.1@0.1,0.6@0.05@1.3,0,0;B,0.1@0.1@0.1,0.72@0.05@1.3,0,1;";
    private const string ForbiddenThenTarget = "B,0.1@0.1@0.1,0.6@0.05@1.3,0,1;B,0.1@0.1@0.1,0.72@0.05@1.3,0,0;";

    [Fact]
    public void The_win_screen_shows_one_second_after_the_win_with_the_level_in_its_title()
    {
        using var s = new ScreensScene();
        GameConfig.LevelToOpen = 6;
        s.WaitForPlay();
        s.Touch();
        s.Win();

        Assert.Equal("Level 7 Complete!", s.UI.levelCompleteText!.Content);
        Assert.Contains("levelComplete text=Level 7 Complete!", s.Events.Lines);
        Assert.False(PlayerController.Instance!.InputEnabled);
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
        float gap = s.RunUntil(() => s.Losses == 1, maxSeconds: 0.9f);

        Assert.True(s.UI.gameOverPanel!.ActiveSelf);
        Assert.False(s.UI.gameWinPanel!.ActiveSelf);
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
}
