/*
 * Checks the progress bar and the theme colours inside a running game scene instead of on isolated
 * components. Each test builds a GameSceneHarness from the named stage texts, runs a few frames so
 * that the scene loads, then sinks blocks through Drop and reads the bar, the current level and
 * the slot materials. The bar and the theme controller are reached through static instances, which
 * are read again after a reload because the new scene has its own.
 */
using System.Globalization;
using System.Text;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Game.Flow;
using Sinkhole.Tests.Support;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

/// <summary>The bar in the real game scene; blocks are dropped by raising the fall detector's event, as a fall does.</summary>
public sealed class ProgressBarTests
{
    /// <summary>
    /// Stage texts by name. The last field of a block sorts it: 0 puts it among the killBricks,
    /// which count towards the fill, and 1 among the saveBricks, which do not. "none" holds only
    /// blocks of the second kind, so its totalKills is 0.
    /// </summary>
    private static readonly Dictionary<string, string> Stages = new()
    {
        ["eight"] = Row(targets: 8, withForbidden: true),
        ["ten"] = Row(targets: 10, withForbidden: false),
        ["none"] = "B,0.12@0.12@0.12,0.6@0.06@1.4,0,1;B,0.12@0.12@0.12,-0.6@0.06@1.4,0,1;",
    };

    /// <summary>Targets in two rows far from where the hole starts, and optionally one forbidden block off to the side.</summary>
    private static string Row(int targets, bool withForbidden)
    {
        // The count must be even and at least 4: with 2 or 3 the divisor perRow - 1 is 0, and with
        // an odd count the last target lands on top of another one.
        var text = new StringBuilder();
        int perRow = targets / 2;
        for (int i = 0; i < targets; i++)
        {
            // Spreads a row evenly from -0.8 to 0.8. With 8 targets perRow is 4, so x runs -0.8,
            // -0.267, 0.267, 0.8, first at z 1.2 and then again at 1.6.
            float x = -0.8f + 1.6f * (i % perRow) / (perRow - 1);
            float z = i < perRow ? 1.2f : 1.6f;
            // The invariant culture keeps the decimal point; a decimal comma would be read as a
            // field separator.
            text.Append(CultureInfo.InvariantCulture, $"B,0.12@0.12@0.12,{x:0.###}@0.06@{z},0,0;");
        }
        if (withForbidden)
            text.Append("B,0.12@0.12@0.12,0.85@0.06@0.4,0,1;");
        return text.ToString();
    }

    /// <summary>
    /// Raises the event and then runs a frame's time, so that the game has handled the fall before
    /// the caller asserts. The sunk block leaves its list, which is why callers can keep passing
    /// element 0 and can loop until the list is empty.
    /// </summary>
    private static void Drop(GameSceneHarness game, Block block)
    {
        game.Controller.detector!.onObjectTriggerEnter!(block.SceneObject);
        game.RunSeconds(GameSceneHarness.Frame);
    }

    [Fact]
    public void The_fill_follows_the_targets_sunk_through_a_stage_and_into_the_next()
    {
        using var game = new GameSceneHarness(Stages, "eight,ten");
        // The stored level counts from zero, so 4 is shown as "Level: 5".
        PlayerPrefsManager.SetLevel(4);
        game.RunSeconds(0.1f);
        ProgressBar bar = ProgressBar.Instance!;
        Level first = game.Controller.CurrentLevel!;
        Assert.Equal(0f, bar.fills!.FillAmount);
        Assert.Equal("Level: 5", bar.currentLevel!.Content);
        Assert.Equal(8, first.totalKills);

        // Five of eight targets give 5 / 8 = 0.625, which a float holds exactly, so no tolerance
        // is needed.
        for (int i = 0; i < 5; i++)
            Drop(game, first.killBricks[0]);
        Assert.Equal(0.625f, bar.fills.FillAmount);

        Drop(game, first.saveBricks[0]);
        Assert.Equal(0.625f, bar.fills.FillAmount);

        while (first.killBricks.Count > 0)
            Drop(game, first.killBricks[0]);
        Assert.Equal(1f, bar.fills.FillAmount);

        // The stage change comes some time after the last target, so the test waits for its event,
        // for at most a second of game time.
        game.RunUntil(() => game.Events.Contains("onNextLevel"), maxSeconds: 1f);
        Level second = game.Controller.CurrentLevel!;
        Assert.NotSame(first, second);
        Assert.Same(second, bar.ShownLevel);
        Assert.Equal(1f, bar.fills.FillAmount); // still the cleared stage's
        game.RunSeconds(0.5f);
        Assert.Equal(1f, bar.fills.FillAmount);

        // The first target sunk in the new stage redraws the bar from that stage's own count, 1 /
        // 10. The label stays, because a stage change within a run does not raise the level.
        Drop(game, second.killBricks[0]);
        Assert.Equal(0.1f, bar.fills.FillAmount, 5);
        Assert.Equal("Level: 5", bar.currentLevel.Content);
    }

    [Fact]
    public void A_stage_without_targets_shows_a_full_bar_and_logs_nothing()
    {
        // Capture starts before the harness is built, so problems logged while the scene loads are
        // seen too.
        using var log = new LogCapture();
        using var game = new GameSceneHarness(Stages, "none");
        game.RunSeconds(0.1f);
        ProgressBar bar = ProgressBar.Instance!;

        Assert.Equal(0, game.Controller.CurrentLevel!.totalKills);
        Assert.Equal(1f, bar.fills!.FillAmount);
        Drop(game, game.Controller.CurrentLevel.saveBricks[0]);
        Assert.Equal(1f, bar.fills.FillAmount);
        // The harness has no sound files; anything else (a fill that is not a number, say) is a fault.
        string[] problems = [.. log.Problems.Where(l => !l.StartsWith("audio clip", StringComparison.Ordinal))];
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_won_run_reloads_into_a_new_theme_and_a_retry_into_the_same_colours()
    {
        using var game = new GameSceneHarness(Stages, "eight");
        game.RunSeconds(0.1f);
        int theme = ThemeController.ThemeIndex;
        Color dark = SlotMaterials.Get(ObjectColor.DarkColor).Color;
        Assert.Equal(dark, ProgressBar.Instance!.fills!.Color);
        AssertBlocksShareTheirSlot(game.Controller.CurrentLevel!);

        // A restart loads the scene again without a win: the index and the slot colours survive,
        // and CurrentTheme is null because the new controller applied no theme.
        game.Controller.restartGame();
        game.RunSeconds(0.1f);
        Assert.Equal(theme, ThemeController.ThemeIndex);
        Assert.Null(ThemeController.Instance!.CurrentTheme);
        Assert.Equal(dark, SlotMaterials.Get(ObjectColor.DarkColor).Color);
        Assert.Equal(dark, ProgressBar.Instance!.fills!.Color); // the new scene's bar starts in the kept colour

        // The level is fetched again, since the reload made a new one.
        Level stage = game.Controller.CurrentLevel!;
        while (stage.killBricks.Count > 0)
            Drop(game, stage.killBricks[0]);
        // The win stores the next level and only marks the theme for renewal; the new theme is
        // picked at the load below.
        Assert.Equal(1, PlayerPrefsManager.GetLevel());
        Assert.True(ThemeController.NeedRefresh);
        Assert.Equal(theme, ThemeController.ThemeIndex); // not on the win screen
        SceneManager.LoadScene(0);
        game.RunSeconds(0.1f);

        Assert.NotEqual(theme, ThemeController.ThemeIndex);
        Theme now = ThemeController.Instance!.CurrentTheme!;
        Assert.Equal(now.darkColor, SlotMaterials.Get(ObjectColor.DarkColor).Color);
        Assert.Equal(now.darkColor, ProgressBar.Instance!.fills!.Color);
        // The slots are crossed: the SaveColor slot carries the theme's killColor.
        Assert.Equal(now.killColor, SlotMaterials.Get(ObjectColor.SaveColor).Color);
        AssertBlocksShareTheirSlot(game.Controller.CurrentLevel!);
    }

    [Fact]
    public void The_bar_hangs_at_the_top_of_the_screen()
    {
        using var game = new GameSceneHarness(Stages, "eight");
        game.RunSeconds(0.1f);

        Rect fill = ProgressBar.Instance!.fills!.RectTransform!.GetScreenRect();

        Assert.True(fill.Width > Screen.Width * 0.5f, $"fill {fill.Width} wide on a {Screen.Width} screen");
        // The bar's far vertical edge must lie within the last fifth of the screen height and not
        // beyond it.
        Assert.InRange(fill.Y + fill.Height, Screen.Height * 0.8f, Screen.Height);
    }

    /// <summary>
    /// Compares by reference, not by colour, because sharing one material is what lets a theme
    /// change reach existing blocks. Call it while the stage still has its blocks, as an empty list
    /// checks nothing.
    /// </summary>
    private static void AssertBlocksShareTheirSlot(Level stage)
    {
        foreach (Block b in stage.killBricks)
            Assert.Same(SlotMaterials.Get(ObjectColor.KillColor), b.SceneObject.GetComponent<MeshRenderer>()!.Material);
        foreach (Block b in stage.saveBricks)
            Assert.Same(SlotMaterials.Get(ObjectColor.SaveColor), b.SceneObject.GetComponent<MeshRenderer>()!.Material);
    }
}
