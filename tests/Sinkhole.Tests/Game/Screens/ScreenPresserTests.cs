using Sinkhole.Ads;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;
using Sinkhole.Player;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The built-in player's taps on the screens between runs, through the real pointer path.</summary>
public sealed class ScreenPresserTests
{
    private sealed class PresserPointer(ScreenPresser presser) : IPointerSource
    {
        public System.Numerics.Vector2 PointerPosition => presser.Pointer;

        public void Sample(double time, List<PointerContact> contacts) => presser.Sample(time, contacts);
    }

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
        s.Offers.VideoReady = true;
        s.Lose();
        s.RunUntil(() => s.Events.Lines.Any(l => l.StartsWith("click", StringComparison.Ordinal)), maxSeconds: 4f);
        Assert.Equal("click button=" + first, s.Events.Lines.First(l => l.StartsWith("click", StringComparison.Ordinal)));
        if (takeSaveMe)
        {
            s.Offers.Close(rewarded: false);
            // No second save-me for the same loss: it retries once retry shows.
            s.RunUntil(() => s.SceneLoads == 2, maxSeconds: 3f);
            Assert.Equal(["click button=SaveMeBtn", "click button=RetryBtn"], s.Events.Lines.Where(l => l.StartsWith("click", StringComparison.Ordinal)));
        }
        else
        {
            Assert.True(s.RunUntil(() => s.SceneLoads == 2) < 0.5f);
        }
    }

    [Fact]
    public void After_a_win_it_declines_the_rate_dialog_then_takes_the_next_level()
    {
        using ScreensScene s = Start(takeSaveMe: false);
        Facilities.NativeBridge = DesktopNativeBridge.WithBuiltInPlugins();
        AdsCoreData.RatePriority = 1;
        s.Win();
        s.RunUntil(() => s.SceneLoads == 2, maxSeconds: 4f);
        string[] clicks = [.. s.Events.Lines.Where(l => l.StartsWith("click", StringComparison.Ordinal))];
        Assert.Equal(["click button=NoThanks", "click button=NextLevelBtn"], clicks);
    }
}
