/*
 * Lets the built-in player press the buttons and judges it by the "click button=" events it leaves
 * behind. `ScreenPresser` is put behind the game's pointer by `PresserPointer` for the screens
 * between runs, while `AutoPlayer` is installed where something covers the game during play. Once
 * either is installed, the tests no longer tap: they win or lose by moving the hole, open a cover
 * or an advert, and run frames until the player has reacted.
 */
using System.Numerics;
using Sinkhole.Ads;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;
using Sinkhole.Player;

using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The built-in player's taps on the screens between runs, through the real pointer path.</summary>
public sealed class ScreenPresserTests
{
    /// <summary>
    /// Position and contacts come from the same presser, so the interface sees one consistent
    /// pointer.
    /// </summary>
    private sealed class PresserPointer(ScreenPresser presser) : IPointerSource
    {
        public System.Numerics.Vector2 PointerPosition => presser.Pointer;

        public void Sample(double time, List<PointerContact> contacts) => presser.Sample(time, contacts);
    }

    /// <summary>
    /// The presser goes in only once the stage is playable. Statics such as the native bridge must
    /// be set after this call, because building the scene resets the process state.
    /// </summary>
    private static ScreensScene Start(bool takeSaveMe)
    {
        var s = new ScreensScene();
        s.WaitForPlay();
        GameHost.InstallHeadlessInput(new PresserPointer(new ScreenPresser(takeSaveMe)));
        return s;
    }

    [Theory]
    [InlineData(false, "RetryBtn")]
    [InlineData(true, "SaveMeBtn")]
    public void After_a_loss_it_retries_once_retry_shows_or_first_takes_save_me_when_asked(bool takeSaveMe, string first)
    {
        using ScreensScene s = Start(takeSaveMe);
        // Ready in both rows, so that going straight to Retry is the presser's choice and not for
        // want of a video.
        s.Offers.VideoReady = true;
        s.Lose();
        s.RunUntil(() => s.Events.Lines.Any(l => l.StartsWith("click", StringComparison.Ordinal)), maxSeconds: 4f);
        Assert.Equal("click button=" + first, s.Events.Lines.First(l => l.StartsWith("click", StringComparison.Ordinal)));
        if (takeSaveMe)
        {
            // Closed without a reward, the advert does not undo the loss, and the presser has to
            // go on to Retry.
            s.Offers.Close(rewarded: false);
            // No second save-me for the same loss: it retries once retry shows.
            s.RunUntil(() => s.SceneLoads == 2, maxSeconds: 3f);
            Assert.Equal(["click button=SaveMeBtn", "click button=RetryBtn"], s.Events.Lines.Where(l => l.StartsWith("click", StringComparison.Ordinal)));
        }
        else
        {
            // The returned game time is checked because `RunUntil` enforces its own limit only
            // after a grace of wall time.
            Assert.True(s.RunUntil(() => s.SceneLoads == 2) < 0.5f);
        }
    }

    [Fact]
    public void During_play_the_built_in_player_closes_a_house_advert_that_covers_the_game()
    {
        using var s = new ScreensScene();
        s.WaitForPlay();
        GameHost.InstallHeadlessInput(new AutoPlayer());
        var cover = new SceneObject("HouseAd");
        cover.AddComponent<RectTransform>();
        // The high sort order puts the cover above the game's own screens, so its button is the
        // one to press.
        cover.AddComponent<Canvas>(c => c.SortOrder = 100);
        Widgets.Backdrop(cover.Transform, "Veil", new Color(0f, 0f, 0f, 0.8f));
        // Only this button's click destroys the cover, so the wait below cannot end without a
        // press.
        Widgets.Button(cover.Transform, "CloseBtn", new Vector2(200f, 400f), new Vector2(80f, 80f), new ButtonStyle(Color.White, Color.Black), "X")
            .Button.OnClick.AddListener(() => Objects.Destroy(cover));

        s.RunUntil(() => !SceneObject.IsAlive(cover), maxSeconds: 3f);
        Assert.Contains("click button=CloseBtn", s.Events.Lines);
    }

    [Fact]
    public void After_a_win_it_takes_the_next_level_then_declines_the_rate_dialog_that_opens_there()
    {
        using ScreensScene s = Start(takeSaveMe: false);
        Facilities.NativeBridge = DesktopNativeBridge.WithBuiltInPlugins();
        AdsCoreData.RatePriority = 1;
        // Set before the win, so that it counts as the third and its Next Level may ask for a
        // rating.
        s.WonBefore(2);
        s.Win();
        // The load waits for the dialog's answer, so reaching it shows that the presser dealt with
        // the dialog.
        s.RunUntil(() => s.SceneLoads == 2, maxSeconds: 5f);
        string[] clicks = [.. s.Events.Lines.Where(l => l.StartsWith("click", StringComparison.Ordinal))];
        Assert.Equal(["click button=NextLevelBtn", "click button=NoThanks"], clicks);
    }

    // A window's advert waits for its close button; the built-in player lets it run out, then presses it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_closes_an_advert_that_waits_for_its_close_button_once_it_has_ended(bool duringPlay)
    {
        using var s = new ScreensScene();
        s.WaitForPlay();
        GameHost.InstallHeadlessInput(duringPlay ? new AutoPlayer() : new PresserPointer(new ScreenPresser(takeSaveMe: false)));
        s.RunSeconds(0.5f);
        // Ends after 2 s but stays on screen until its close button is pressed.
        AdvertView advert = AdvertView.Open(SandboxLooks.StartApp(AdKind.Interstitial), length: 2.0, closesItself: false, new QuietAdvertListener());

        s.RunUntil(() => advert.HasEnded, maxSeconds: 3f);
        // Ended but still showing, with no click yet: the player did not press early, and the
        // advert did not close by itself.
        Assert.True(AdvertView.IsShowing);
        Assert.DoesNotContain("click button=AdClose", s.Events.Lines);
        s.RunUntil(() => !AdvertView.IsShowing, maxSeconds: 2f);
        Assert.Contains("click button=AdClose", s.Events.Lines);
    }
}
