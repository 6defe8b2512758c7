/*
 * Checks when the rate prompt is asked for after a win, and what the player's answer does.
 * NativeRateManager draws a number against AdsCoreData.RatePriority and, if it fits, calls the
 * popup plugin through Facilities.NativeBridge. Some tests put a recording bridge there to see the
 * call, others the desktop bridge, whose built-in plugin opens RateDialog. In the scene the
 * request waits for WinDelay and then RateDelay, and leaving the scene earlier drops it. The tests
 * that run without a scene reset the process themselves at both ends.
 */
using Sinkhole.Ads;
using Sinkhole.Engagement;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The rate prompt after a win: the draw, the ten texts handed to the plugin, and a missing plugin.</summary>
public sealed class RatePromptTests
{
    /// <summary>
    /// The bridge finds the plugin under this name, and the error logged when it is missing
    /// contains it.
    /// </summary>
    private const string Plugin = "com.rate.rateapp2.PopupManager";

    /// <summary>From the win to the moment the prompt is asked for: the card's second, then its moment alone.</summary>
    private const float CardThenAsk = UIController.WinDelay + UIController.RateDelay;

    [Fact]
    public void A_won_run_hands_the_ten_texts_to_the_plugin_in_order_once_the_win_card_has_stood_alone()
    {
        using var s = new ScreensScene();
        var bridge = new FakeNativeBridge(Plugin);
        Facilities.NativeBridge = bridge;
        // Each whole number is a multiple of 1, so the draw cannot keep the prompt away.
        AdsCoreData.RatePriority = 1;
        s.WaitForPlay();
        s.Win();
        // Stops 0.05 s short of the request, so the card is seen alone; the next run goes two
        // frames past it.
        s.RunSeconds(CardThenAsk - 0.05f);
        Assert.True(s.UI.gameWinPanel!.ActiveSelf);
        Assert.Empty(bridge.Calls);
        s.RunSeconds(0.05f + 2 * ScreensScene.Frame);

        (string cls, string method, string[] args) = Assert.Single(bridge.Calls);
        Assert.Equal(Plugin, cls);
        Assert.Equal("ShowRatePopup", method);
        // The plugin takes its texts by position, so two swapped entries would put a colour or a
        // label in the wrong place.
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
            s.RunSeconds(CardThenAsk + 0.05f);
            // The bridge stays installed across scene loads and keeps its calls, so the total
            // grows by one with each win.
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
            // The same seed is set twice: the first draw predicts the number, and the second
            // seeding makes RequestReview draw that number again. This holds as long as the
            // request's first draw is also Range(0, 10).
            Rng.SetSeed(seed);
            int r = Rng.Range(0, 10);
            // Zero is ruled out first because a remainder by zero throws. Priority 3 takes the
            // draws 0, 3, 6 and 9, priority -2 the even ones, and 25 only 0.
            if (priority != 0 && r % priority == 0)
                expected++;
            Rng.SetSeed(seed);
            NativeRateManager.RequestReview();
        }
        Assert.Equal(expected, bridge.Created);
        // With a priority this high few draws fit. The lower bound makes sure that the 40 seeds
        // contain at least one, or the comparison above could pass with nothing asked.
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
        s.RunSeconds(CardThenAsk + 0.05f);

        Assert.True(s.UI.gameWinPanel!.ActiveSelf);
        // Exactly one error means that the missing plugin is reported once for the request, not
        // again in each frame.
        Assert.Equal(1, log.Errors);
        Assert.True(log.Any(LogLevel.Error, Plugin));
    }

    [Fact]
    public void The_desktop_dialog_opens_over_the_win_card_and_is_reported_when_it_opens_not_when_asked_for()
    {
        using var s = new ScreensScene();
        Facilities.NativeBridge = DesktopNativeBridge.WithBuiltInPlugins();
        AdsCoreData.RatePriority = 1;
        s.WaitForPlay();
        s.Win();
        s.RunSeconds(CardThenAsk - 0.05f);
        Assert.False(RateDialog.IsOpen);
        Assert.DoesNotContain(s.Events.Lines, l => l.StartsWith("ratePrompt", StringComparison.Ordinal));
        s.RunSeconds(0.05f + 2 * ScreensScene.Frame);

        Assert.True(RateDialog.IsOpen);
        // Only the card and prompt lines are kept, in the order they were recorded, so the
        // comparison fixes both their order and their number.
        string[] order = [.. s.Events.Lines.Where(l => l is "panelShown panel=gameWinPanel" || l.StartsWith("ratePrompt", StringComparison.Ordinal))];
        Assert.Equal(["panelShown panel=gameWinPanel", "ratePrompt shown=True title=Rate Us"], order);
        s.Tap("NextLevelBtn"); // under the dialog: the dialog's veil takes the tap
        // The load count has not moved, so the tap never reached the button below.
        Assert.Equal(1, s.SceneLoads);
        s.Tap("NoThanks");
        Assert.False(RateDialog.IsOpen);
        Assert.Contains("rateAnswer answer=later", s.Events.Lines);
        s.Tap("NextLevelBtn");
        s.RunUntil(() => s.SceneLoads == 2);
    }

    [Fact]
    public void A_player_who_moves_on_before_the_card_has_stood_alone_is_not_asked()
    {
        using var s = new ScreensScene();
        var bridge = new FakeNativeBridge(Plugin);
        Facilities.NativeBridge = bridge;
        AdsCoreData.RatePriority = 1;
        s.WaitForPlay();
        s.Win();
        s.RunUntil(() => s.Visible("NextLevelBtn"));
        // The button is tapped as soon as it shows, while RateDelay is still running.
        s.Tap("NextLevelBtn");
        s.RunUntil(() => s.SceneLoads == 2);
        // Another second gives a request left over from the first scene time to come through.
        s.RunSeconds(1f);
        Assert.Empty(bridge.Calls);
    }

    // Seven wins in a row, every one asking: which of them open the dialog after the first one's answer.
    [Theory]
    [InlineData("RateNow", "rate", "+------")]
    [InlineData("NoThanks", "later", "+-----+")]
    [InlineData("Escape", "later", "+-----+")]
    public void The_dialog_remembers_the_answer_rate_now_for_good_no_thanks_for_five_wins(string answer, string reported, string opens)
    {
        using var s = new ScreensScene();
        Facilities.NativeBridge = DesktopNativeBridge.WithBuiltInPlugins();
        AdsCoreData.RatePriority = 1;
        string seen = "";
        // Each sign in the pattern is one win. "+-----+" opens the dialog, keeps it shut for the
        // five wins that rest after a refusal, and opens it again on the seventh; "+------" never
        // opens it again.
        for (int win = 0; win < opens.Length; win++)
        {
            s.WaitForPlay();
            s.Win();
            s.RunSeconds(CardThenAsk + 0.1f);
            seen += RateDialog.IsOpen ? "+" : "-";
            if (RateDialog.IsOpen)
            {
                if (answer == "Escape")
                    s.PressKey(Key.Escape);
                else
                    s.Tap(answer);
                Assert.False(RateDialog.IsOpen);
            }
            // An open dialog would swallow this tap, so it has to be answered first.
            s.Tap("NextLevelBtn");
            // The first scene counts as one load and win starts at 0, so the reload after win 0
            // brings the count to 2.
            s.RunUntil(() => s.SceneLoads == win + 2);
        }

        Assert.Equal(opens, seen);
        // After a refusal the pattern gives two answers and five prompts reported as not shown;
        // after a rating it gives one and six.
        Assert.Equal(opens.Count(c => c == '+'), s.Events.Count("rateAnswer answer=" + reported));
        Assert.Equal(opens.Count(c => c == '-'), s.Events.Count("ratePrompt shown=False title=Rate Us"));
        // Escape answered the dialog; it did not pause the game behind it.
        Assert.DoesNotContain(s.Events.Lines, l => l.StartsWith("paused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_ending_under_the_dialog_counts_as_no_thanks()
    {
        // No scene is built here, so the test installs the systems and the event sink itself. The
        // reset comes first, as it would clear what was installed before it.
        ProcessState.Reset();
        GameHost.InstallHeadlessSystems();
        var events = new RecordingEvents();
        EventStream.Sink = events;
        RateDialog.Show(new RatePopupTexts("Rate Us", "", "m", "", "Rate Now", "", "No thanks", "", "", ""));
        RateDialog.AnswerLater("the game ended");

        Assert.False(RateDialog.IsOpen);
        Assert.Equal(["ratePrompt shown=True title=Rate Us", "rateAnswer answer=later"], events.Lines);
        // Ending the game starts the full rest, the same as a press on the refusing button.
        Assert.Equal(RateDialogMemory.RestAfterDecline, RateDialogMemory.RestLeft);
        // The dialog is already closed, so a second call must neither report another answer nor
        // throw.
        RateDialog.AnswerLater("again");
        Assert.Single(events.Lines, l => l.StartsWith("rateAnswer", StringComparison.Ordinal));
        ProcessState.Reset();
    }
}
