/*
 * Follows the swipe hint and the settings pop-up through loads, touches and taps in a
 * ScreensScene. The first touch on the play area starts play, fades the hint and hides the
 * settings, whereas a tap on the gear only opens or closes the switches. Going from one load to
 * the next takes a loss and a retry, which works at once here because no video is ready. Sound and
 * vibration choices are stored, so a new scene shows them again.
 */
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The tutorial hint and the settings pop-up through the real scene.</summary>
public sealed class HintAndSettingsTests
{
    [Fact]
    public void The_hint_shows_after_every_load_until_the_first_touch_then_fades_out_with_the_settings_area()
    {
        using var s = new ScreensScene();
        // The second round shows that the hint returns with each load and is not spent after its
        // first showing.
        for (int load = 1; load <= 2; load++)
        {
            s.WaitForPlay();
            s.RunSeconds(1f);
            Assert.Equal(1f, s.UI.swipeText!.Color.A);
            Assert.True(s.UI.swipeText.SceneObject.ActiveInHierarchy);
            Assert.True(s.Visible("SettingBtn"));

            s.Touch();
            s.RunSeconds(0.35f);
            Assert.Equal(0f, s.UI.swipeText.Color.A, 3);
            Assert.True(s.UI.swipeText.SceneObject.ActiveInHierarchy, "the hint stays, fully transparent");
            Assert.False(s.Visible("SettingBtn"));
            Assert.False(s.UI.settingContainer!.ActiveSelf);
            // Recorded events pile up across scene loads, so the count equals the number of rounds
            // played.
            Assert.Equal(load, s.Events.Count("panelHidden panel=swipeText"));

            s.Lose();
            s.Tap("RetryBtn");
            s.RunUntil(() => s.SceneLoads == load + 1);
        }
    }

    [Fact]
    public void The_gear_opens_and_closes_the_switches_and_a_touch_on_it_does_not_start_play()
    {
        using var s = new ScreensScene();
        s.WaitForPlay();
        Assert.False(s.Visible("SoundBtn"));
        s.Tap("SettingBtn");
        Assert.True(s.Visible("SoundBtn"));
        Assert.True(s.Visible("VibrateBtn"));
        // A full hint after the tap means that play has not begun, since the first touch of play
        // would fade it.
        Assert.Equal(1f, s.UI.swipeText!.Color.A);
        Assert.Contains("panelShown panel=settingContainer", s.Events.Lines);
        Assert.Contains("click button=SettingBtn", s.Events.Lines);
        s.Tap("SettingBtn");
        Assert.False(s.Visible("SoundBtn"));
    }

    [Fact]
    public void Toggling_sound_twice_restores_its_icon_and_a_reload_shows_the_stored_settings()
    {
        using var s = new ScreensScene();
        s.WaitForPlay();
        Sprite? on = s.UI.soundImage!.Sprite;
        // Index 1 holds the icon for on and index 0 the one for off.
        Assert.Same(s.UI.soundSprite[1], on);
        s.Tap("SettingBtn");
        s.Tap("SoundBtn");
        Assert.False(SoundManager.IsSoundOn);
        Assert.Same(s.UI.soundSprite[0], s.UI.soundImage.Sprite);
        s.Tap("SoundBtn");
        Assert.True(SoundManager.IsSoundOn);
        Assert.Same(on, s.UI.soundImage.Sprite);

        // Both settings are left off before the reload, so icons that merely went back to their
        // starting state would fail the checks below.
        s.Tap("SoundBtn");
        s.Tap("VibrateBtn");
        s.Lose();
        s.Tap("RetryBtn");
        s.RunUntil(() => s.SceneLoads == 2);
        s.WaitForPlay();
        Assert.Same(s.UI.soundSprite[0], s.UI.soundImage!.Sprite);
        Assert.Same(s.UI.vibrateSprite[0], s.UI.vibrateImage!.Sprite);
        // If both entries were the same sprite, the icon checks above would pass without showing
        // anything.
        Assert.NotSame(s.UI.soundSprite[0], s.UI.soundSprite[1]);
    }
}
