/*
 * Checks how the stored IsSoundOn and IsVibrateOn values decide what SoundManager plays and
 * vibrates, and what its two static switches read and write. Tests put raw values into Prefs
 * through Store, then either call a play method and compare the AudioSystem and Vibration counts,
 * or go through Flip and Read. A missing key counts as on, 1 is on, and the other values tried
 * read as off.
 */
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Storage;
using Sinkhole.UI;
using static Sinkhole.Tests.Game.Sound.SoundFixture;

namespace Sinkhole.Tests.Game.Sound;

public class SoundSettingsTests
{
    public SoundSettingsTests() => FreshProcess();

    [Theory]
    [InlineData(null, null, 1, 1)] // fresh install: both on
    [InlineData(0, 1, 0, 1)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2, -1, 0, 0)] // anything but 1 is off
    public void WinSound_FollowsEachSwitchOnItsOwn(int? sound, int? vibrate, int sounds, int vibrations)
    {
        // Null deletes the key, which gives the fresh install case; the values are in place before
        // the manager exists.
        Store("IsSoundOn", sound);
        Store("IsVibrateOn", vibrate);
        SoundManager manager = CreateManager();

        manager.PlayWinSound();

        Assert.Equal(sounds, AudioSystem.PlayedCount);
        Assert.Equal(sounds == 1 ? "Sounds/win" : null, AudioSystem.LastPlayed);
        Assert.Equal(vibrations, Vibration.Count);
    }

    [Theory]
    [InlineData(null, null, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    public void FailClip_PlaysWithSoundOn_AndNeverVibrates(int? sound, int? vibrate, int sounds)
    {
        Store("IsSoundOn", sound);
        Store("IsVibrateOn", vibrate);
        SoundManager manager = CreateManager();

        manager.PlayFailClip();

        Assert.Equal(sounds, AudioSystem.PlayedCount);
        Assert.Equal(sounds == 1 ? "Sounds/fail" : null, AudioSystem.LastPlayed);
        // Holds in the rows with vibration on too, so the fail clip ignores that switch.
        Assert.Equal(0, Vibration.Count);
    }

    [Fact]
    public void OneShots_AddUpRatherThanReplaceEachOther()
    {
        SoundManager manager = CreateManager();

        manager.PlayWinSound();
        manager.PlayFailClip();
        manager.PlayFailClip();

        // One win and two fails count as three starts, so a repeated clip is counted again as
        // well.
        Assert.Equal(3, AudioSystem.PlayedCount);
    }

    [Theory]
    [InlineData("IsSoundOn", null)]
    [InlineData("IsSoundOn", 1)]
    [InlineData("IsVibrateOn", null)]
    [InlineData("IsVibrateOn", 1)]
    public void FlippingTwice_RestoresOn(string key, int? stored)
    {
        Store(key, stored);

        Flip(key);
        // The default of -1 tells a stored 0 from a missing key, so this proves the flip wrote a
        // value.
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.False(Read(key));
        Flip(key);

        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.True(Read(key));
    }

    [Theory]
    [InlineData("IsSoundOn")]
    [InlineData("IsVibrateOn")]
    public void OddStoredValue_ReadsOff_AndTheNextFlipWritesOne(string key)
    {
        Store(key, 7);

        // 7 reads as off, so the flip negates false and writes 1; the odd value is overwritten,
        // not restored.
        Assert.False(Read(key));
        Flip(key);

        Assert.Equal(1, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void Switches_WorkWithoutASoundManager()
    {
        SoundManager.IsVibrateOn = false;

        Assert.Null(SoundManager.Instance);
        // Writing the vibration switch leaves the sound switch at its default of on.
        Assert.True(SoundManager.IsSoundOn);
        Assert.False(SoundManager.IsVibrateOn);
        Assert.Equal(0, Prefs.GetInt("IsVibrateOn", -1));
    }

    // What the settings buttons do: write the negation of the current value.
    private static void Flip(string key)
    {
        // Any key other than IsSoundOn falls through to the vibration switch, here and in Read.
        if (key == "IsSoundOn")
            SoundManager.IsSoundOn = !SoundManager.IsSoundOn;
        else
            SoundManager.IsVibrateOn = !SoundManager.IsVibrateOn;
    }

    private static bool Read(string key) => key == "IsSoundOn" ? SoundManager.IsSoundOn : SoundManager.IsVibrateOn;
}
