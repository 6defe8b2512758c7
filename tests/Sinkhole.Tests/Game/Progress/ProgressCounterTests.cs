/*
 * Checks the stored progress counters directly through PlayerPrefsManager and the settings keys
 * beneath it. Finishing a level does two separate things: it keeps the higher of the stored and
 * finished level, and it adds one to the selection counter whatever the level was. The last test
 * follows the level number into the static game state on a scene load and out again on a process
 * reset.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.Progress.ProgressFixture;

namespace Sinkhole.Tests.Game.Progress;

public class ProgressCounterTests
{
    public ProgressCounterTests() => FreshProcess();

    /// <summary>
    /// Stored 7 and finished 3 keep level 7, while the counter still goes from 4 to 5. Stored 2 and
    /// finished 3 raise the level to 3.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 3, 7, 5)] // a lower level never lowers the record, the counter still moves
    [InlineData(2, 2, 3, 3, 3)]
    [InlineData(null, null, 1, 1, 1)] // fresh install
    public void LevelEnd_KeepsTheHighestLevel_AndCountsTheRun(int? level, int? levelDif, int finished, int expectedLevel, int expectedDif)
    {
        // A null argument writes no key, so the last case starts from missing keys and not from
        // stored zeros.
        Store(level: level, levelDif: levelDif);

        PlayerPrefsManager.OnLevelEnd(finished);

        Assert.Equal(expectedLevel, PlayerPrefsManager.GetLevel());
        Assert.Equal(expectedDif, PlayerPrefsManager.GetLevelDif());
    }

    [Fact]
    public void MissingKeys_ReadAsTheirDefaults()
    {
        Assert.Equal(0, PlayerPrefsManager.GetLevel());
        Assert.Equal(0, PlayerPrefsManager.GetLevelDif());
        Assert.Equal(0, PlayerPrefsManager.GetLevelMax());
        Assert.Equal(ShippedLevelOrder.Text, PlayerPrefsManager.GetLevelOrder());
    }

    [Fact]
    public void Setters_WriteTheirOwnKeys()
    {
        // Each setter gets a value of its own, so two setters that swapped keys would be noticed.
        PlayerPrefsManager.SetLevel(12);
        PlayerPrefsManager.SetLevelDif(13);
        PlayerPrefsManager.SetLevelMax(114);
        PlayerPrefsManager.SetLevelOrder("h|z");

        Assert.Equal(12, Prefs.GetInt("level", -1));
        Assert.Equal(13, Prefs.GetInt("leveldif", -1));
        Assert.Equal(114, Prefs.GetInt("levelmax", -1));
        Assert.Equal("h|z", Prefs.GetString("level_order", ""));
    }

    [Fact]
    public void SceneLoad_ReadsTheLevelNumber_AndProcessResetForgetsIt()
    {
        Store(level: 42);
        LoadGameScene();
        Assert.Equal(42, GameConfig.LevelToOpen);
        Assert.NotNull(GameDataManager.instance);

        FreshProcess();

        Assert.Equal(0, GameConfig.LevelToOpen);
        Assert.Null(GameDataManager.instance);
        // The reset leaves an empty array, not null, so code that reads it before the next load
        // finds no runs but does not fail.
        Assert.Empty(GameDataManager.array);
    }
}
