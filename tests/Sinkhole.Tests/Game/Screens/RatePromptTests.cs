/*
 * Drives the prompt mostly through a running game scene: `Settled` builds the scene and sets up
 * the static facilities, `WinAndPressNextLevel` brings the run to the prompt, and the tests read
 * the bridge's calls, the dialog's state and the recorded events. The bridge decides what is under
 * test, a recording plugin, none at all, or the desktop's own dialog. Building a `ScreensScene`
 * resets the process state, so bridge, priority and earlier wins are set only after it. Two tests
 * need no scene and call `ProcessState.Reset` themselves before and after.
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

/// <summary>
/// The rate prompt at Next Level after a win: the ten texts handed to the plugin, the draw, a missing plugin, the
/// dialog's place in the flow and its memory. The install has won two levels before, so the first wins' grace is over.
/// </summary>
public sealed class RatePromptTests
{
    /// <summary>
    /// Given to `FakeNativeBridge` this name makes the plugin available; when it is withheld, the
    /// same name must appear in the logged error.
    /// </summary>
    private const string Plugin = "com.rate.rateapp2.PopupManager";

    /// <summary>A won run with the card read, then Next Level pressed.</summary>
    private static void WinAndPressNextLevel(ScreensScene s)
    {
        s.WaitForPlay();
        s.Win();
        // The button is visible only once the win card is up, about a second after the win, so the
        // tap has to wait for it.
        s.RunUntil(() => s.Visible("NextLevelBtn"));
        s.Tap("NextLevelBtn");
    }

    /// <summary>
    /// The caller owns the returned scene and disposes it. With two wins saved, the next win is the
    /// third, and with priority 1 its draw cannot miss, since any r % 1 is 0.
    /// </summary>
    private static ScreensScene Settled(INativeBridge bridge)
    {
        var s = new ScreensScene();
        Facilities.NativeBridge = bridge;
        AdsCoreData.RatePriority = 1;
        s.WonBefore(2);
        return s;
    }

    [Fact]
    public void Next_level_hands_the_ten_texts_to_the_plugin_in_order_and_the_win_card_alone_asks_nothing()
    {
        var bridge = new FakeNativeBridge(Plugin);
        using ScreensScene s = Settled(bridge);
        s.WaitForPlay();
        // Pressed by hand rather than through `WinAndPressNextLevel`, so that the calls can be
        // checked between the card and the button.
        s.Win();
        // Never over the stars: the card may stand as long as the player likes.
        s.RunSeconds(6f);
        Assert.True(s.UI.gameWinPanel!.ActiveSelf);
        Assert.Empty(bridge.Calls);
        s.Tap("NextLevelBtn");

        (string cls, string method, string[] args) = Assert.Single(bridge.Calls);
        Assert.Equal(Plugin, cls);
        Assert.Equal("ShowRatePopup", method);
        // Compared by position and count: the empty last text must be passed on too, not dropped.
        Assert.Equal(
            [
                "Rate Us", "#000000",
                "If you enjoy using this game, would you mind taking a moment to rate it? It won't take more than few seconds. Thank you for your support!",
                "#000000", "Rate Now", "#000000", "No thanks", "#686868", "#000000", "",
            ],
            args);
        // The fake plugin opens nothing, so nothing holds the next level back.
        s.RunUntil(() => s.SceneLoads == 2);
    }

    [Fact]
    public void With_priority_one_every_next_level_asks_for_the_prompt()
    {
        var bridge = new FakeNativeBridge(Plugin);
        using ScreensScene s = Settled(bridge);
        for (int run = 1; run <= 3; run++)
        {
            WinAndPressNextLevel(s);
            Assert.Equal(run, bridge.Calls.Count);
            // The constructor's scene is load 1, so the level after run 1 is load 2. Waiting for
            // it also gives the next pass a fresh scene to win.
            s.RunUntil(() => s.SceneLoads == run + 1);
        }
    }

    /// <summary>
    /// Expected hits are worked out beside the real call: priority 3 hits on draws such as 0, 3, 6
    /// and 9, and -2 on the even ones, as 4 % -2 is 0.
    /// </summary>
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
            // The zero test must come first: r % 0 would throw.
            if (priority != 0 && r % priority == 0)
                expected++;
            // Seeding again makes `RequestReview` draw the same number as r; without it the call
            // would take the generator's next one.
            Rng.SetSeed(seed);
            NativeRateManager.RequestReview();
        }
        Assert.Equal(expected, bridge.Created);
        // Hits are rare at 10 and 25, a draw of 0 being one. The lower bound keeps the comparison
        // above from passing as 0 == 0.
        if (priority is >= 10)
            Assert.InRange(expected, 1, 12);
        if (priority == 1)
            Assert.Equal(40, expected);
        ProcessState.Reset();
    }

    [Fact]
    public void Without_the_plugin_next_level_logs_one_error_line_and_still_loads_the_next_level()
    {
        using ScreensScene s = Settled(new FakeNativeBridge());
        // Opened after the scene is built, so errors logged while building it do not enter the
        // count.
        using var log = new LogCapture();
        WinAndPressNextLevel(s);
        s.RunUntil(() => s.SceneLoads == 2);

        // Together the two checks say that the only error is the one naming the plugin.
        Assert.Equal(1, log.Errors);
        Assert.True(log.Any(LogLevel.Error, Plugin));
    }

    [Fact]
    public void The_desktop_dialog_opens_at_next_level_and_the_next_level_loads_once_it_is_answered_without_an_interstitial()
    {
        using ScreensScene s = Settled(DesktopNativeBridge.WithBuiltInPlugins());
        s.WaitForPlay();
        s.Win();
        s.RunSeconds(3f);
        Assert.False(RateDialog.IsOpen);
        Assert.DoesNotContain(s.Events.Lines, l => l.StartsWith("ratePrompt", StringComparison.Ordinal));
        s.Tap("NextLevelBtn");

        Assert.True(RateDialog.IsOpen);
        // Only the win card's and the prompt's events are kept, so the comparison proves their
        // order whatever else was recorded between them.
        string[] order = [.. s.Events.Lines.Where(l => l is "panelShown panel=gameWinPanel" || l.StartsWith("ratePrompt", StringComparison.Ordinal))];
        Assert.Equal(["panelShown panel=gameWinPanel", "ratePrompt shown=True title=Rate Us"], order);
        // The next level waits for the answer, however long the player takes.
        s.RunSeconds(5f);
        Assert.Equal(1, s.SceneLoads);
        s.Tap("NoThanks");
        Assert.False(RateDialog.IsOpen);
        Assert.Contains("rateAnswer answer=later", s.Events.Lines);
        s.RunUntil(() => s.SceneLoads == 2, maxSeconds: 0.5f);
        // A third win brings an interstitial when no dialog opens (see `FirstWinsGraceTests`), so
        // here the dialog has taken its place.
        Assert.Equal(0, s.Offers.Interstitials);
    }

    // Rate Now opens this game's store page as the phone's plugin does; a desktop without a store app gets the
    // store's web page, and the notice only when the browser does not open either.
    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 2)]
    [InlineData(false, false, true, 2)]
    public void Rate_now_opens_the_store_page_in_the_store_app_else_in_the_browser_and_says_so_when_neither_opens(bool appOpens, bool webOpens, bool notice, int answers)
    {
        using ScreensScene s = Settled(DesktopNativeBridge.WithBuiltInPlugins());
        // The answer depends on the scheme, so each row decides separately whether the app and the
        // browser open.
        var opener = new FakeUrlOpener("market", "https") { AnswerFor = url => url.StartsWith("market:", StringComparison.Ordinal) ? appOpens : webOpens };
        Facilities.UrlOpener = opener;
        RateDialog.StoreAnswered = StoreNotice.Answered;
        // The identifier is static and goes into both addresses; the finally block puts it back
        // even when an assertion fails.
        string previous = AppPackage.Identifier;
        AppPackage.Identifier = "io.sinkhole.game";
        try
        {
            WinAndPressNextLevel(s);
            s.Tap("RateNow");
            s.RunUntil(() => opener.Answered == answers);
            // An answer may come from another thread, so two more frames let the game act on the
            // last one before it is checked.
            s.RunSeconds(2 * ScreensScene.Frame);

            string[] both = ["market://details?id=io.sinkhole.game", "https://play.google.com/store/apps/details?id=io.sinkhole.game"];
            // With `answers` 1 only the market address may have been tried; with 2 the web page
            // must follow it, in that order.
            Assert.Equal(both[..answers], opener.Opened);
            Assert.Equal(notice, StoreNotice.Current is { Text: StoreNotice.NoStore });
            Assert.Single(s.Events.Lines, l => l == "storePage opened=" + (appOpens ? "app" : webOpens ? "web" : "none"));
            s.RunUntil(() => s.SceneLoads == 2);
        }
        finally
        {
            AppPackage.Identifier = previous;
        }
    }

    // Seven wins in a row, every Next Level asking: which of them open the dialog after the first one's answer.
    [Theory]
    [InlineData("RateNow", "rate", "+------")]
    [InlineData("NoThanks", "later", "+-----+")]
    [InlineData("Escape", "later", "+-----+")]
    public void The_dialog_remembers_the_answer_rate_now_for_good_no_thanks_for_five_wins(string answer, string reported, string opens)
    {
        using ScreensScene s = Settled(DesktopNativeBridge.WithBuiltInPlugins());
        // Keeps Rate Now from reaching a real browser.
        Facilities.UrlOpener = new FakeUrlOpener();
        string seen = "";
        for (int win = 0; win < opens.Length; win++)
        {
            WinAndPressNextLevel(s);
            seen += RateDialog.IsOpen ? "+" : "-";
            if (RateDialog.IsOpen)
            {
                if (answer == "Escape")
                    s.PressKey(Key.Escape);
                else
                    s.Tap(answer);
                Assert.False(RateDialog.IsOpen);
            }
            // `win` starts at 0 and one scene is already loaded, so the first win leads to load 2.
            s.RunUntil(() => s.SceneLoads == win + 2);
        }

        Assert.Equal(opens, seen);
        // For "+-----+" that is two answers and five refusals: a Next Level on which the dialog
        // stays shut still reports itself, with shown=False.
        Assert.Equal(opens.Count(c => c == '+'), s.Events.Count("rateAnswer answer=" + reported));
        Assert.Equal(opens.Count(c => c == '-'), s.Events.Count("ratePrompt shown=False title=Rate Us"));
        // Escape answered the dialog; it did not pause the game behind it.
        Assert.DoesNotContain(s.Events.Lines, l => l.StartsWith("paused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_ending_under_the_dialog_counts_as_no_thanks()
    {
        ProcessState.Reset();
        GameHost.InstallHeadlessSystems();
        var events = new RecordingEvents();
        EventStream.Sink = events;
        RateDialog.Show(new RatePopupTexts("Rate Us", "", "m", "", "Rate Now", "", "No thanks", "", "", ""));
        // The reason passed in does not reach the event, which reads like a pressed No thanks.
        RateDialog.AnswerLater("the game ended");

        Assert.False(RateDialog.IsOpen);
        Assert.Equal(["ratePrompt shown=True title=Rate Us", "rateAnswer answer=later"], events.Lines);
        Assert.Equal(RateDialogMemory.RestAfterDecline, RateDialogMemory.RestLeft);
        // With the dialog already closed, a second call must not report another answer.
        RateDialog.AnswerLater("again");
        Assert.Single(events.Lines, l => l.StartsWith("rateAnswer", StringComparison.Ordinal));
        ProcessState.Reset();
    }
}
