using Sinkhole.Ads;
using Sinkhole.Engagement;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The rate prompt after a win: the draw, the ten texts handed to the plugin, and a missing plugin.</summary>
public sealed class RatePromptTests
{
    private const string Plugin = "com.rate.rateapp2.PopupManager";

    [Fact]
    public void A_won_run_hands_the_ten_texts_to_the_plugin_in_order_on_the_next_frame()
    {
        using var s = new ScreensScene();
        var bridge = new FakeNativeBridge(Plugin);
        Facilities.NativeBridge = bridge;
        AdsCoreData.RatePriority = 1;
        s.WaitForPlay();
        s.Win();
        Assert.Empty(bridge.Calls);
        s.RunSeconds(2 * ScreensScene.Frame);

        (string cls, string method, string[] args) = Assert.Single(bridge.Calls);
        Assert.Equal(Plugin, cls);
        Assert.Equal("ShowRatePopup", method);
        Assert.Equal(
            [
                "Rate Us", "#000000",
                "If you enjoy using this game, would you mind taking a moment to rate it? It won't take more than few seconds. Thank you for your support!",
                "#000000", "Rate Now", "#000000", "No thanks", "#686868", "#000000", "",
            ],
            args);
    }

    [Fact]
    public void With_priority_one_every_won_run_asks_for_the_prompt()
    {
        using var s = new ScreensScene();
        var bridge = new FakeNativeBridge(Plugin);
        Facilities.NativeBridge = bridge;
        AdsCoreData.RatePriority = 1;
        for (int run = 1; run <= 3; run++)
        {
            s.WaitForPlay();
            s.Win();
            s.RunSeconds(1.05f);
            Assert.Equal(run, bridge.Calls.Count);
            s.Tap("NextLevelBtn");
            s.RunUntil(() => s.SceneLoads == run + 1);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(-2)]
    [InlineData(0)]
    public void The_draw_asks_when_it_is_a_multiple_of_the_priority_and_never_with_zero(int priority)
    {
        ProcessState.Reset();
        var bridge = new FakeNativeBridge(Plugin);
        Facilities.NativeBridge = bridge;
        AdsCoreData.RatePriority = priority;
        int expected = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            Rng.SetSeed(seed);
            int r = Rng.Range(0, 10);
            if (priority != 0 && r % priority == 0)
                expected++;
            Rng.SetSeed(seed);
            NativeRateManager.RequestReview();
        }
        Assert.Equal(expected, bridge.Created);
        if (priority is >= 10)
            Assert.InRange(expected, 1, 12);
        if (priority == 1)
            Assert.Equal(40, expected);
        ProcessState.Reset();
    }

    [Fact]
    public void Without_the_plugin_a_win_logs_one_error_line_and_still_shows_the_win_screen()
    {
        using var s = new ScreensScene();
        using var log = new LogCapture();
        AdsCoreData.RatePriority = 1;
        s.WaitForPlay();
        s.Win();
        s.RunSeconds(1.05f);

        Assert.True(s.UI.gameWinPanel!.ActiveSelf);
        Assert.Equal(1, log.Errors);
        Assert.True(log.Any(LogLevel.Error, Plugin));
    }

    [Fact]
    public void The_desktop_plugin_opens_the_dialog_over_the_win_and_no_thanks_closes_it()
    {
        using var s = new ScreensScene();
        Facilities.NativeBridge = DesktopNativeBridge.WithBuiltInPlugins();
        AdsCoreData.RatePriority = 1;
        s.WaitForPlay();
        s.Win();
        s.RunSeconds(1.05f);

        Assert.True(RateDialog.IsOpen);
        Assert.Contains("ratePrompt title=Rate Us", s.Events.Lines);
        s.Tap("NextLevelBtn"); // under the dialog: the dialog's veil takes the tap
        Assert.Equal(1, s.SceneLoads);
        s.Tap("NoThanks");
        Assert.False(RateDialog.IsOpen);
        s.Tap("NextLevelBtn");
        s.RunUntil(() => s.SceneLoads == 2);
    }
}
