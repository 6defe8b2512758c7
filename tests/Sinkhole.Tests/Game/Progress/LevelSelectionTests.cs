/*
 * Checks which run is handed out for the stored counters. The counter leveldif picks the run: 0 to
 * 251 are positions in the order, 252 wraps to the first, and higher values draw at random from
 * the runs after the first five. When levelmax is missing, the first request carries old progress
 * over from the level number into leveldif and writes levelmax, so later requests leave the
 * counter alone. Only a finished level moves the counter; asking for a run does not.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Storage;
using static Sinkhole.Tests.Game.Progress.ProgressFixture;

namespace Sinkhole.Tests.Game.Progress;

public class LevelSelectionTests
{
    public LevelSelectionTests() => FreshProcess();

    [Fact]
    public void FreshInstall_MigratesOnce_AndPlaysTheFirstRun()
    {
        string run = NextRun();

        Assert.Equal("1005", run);
        Assert.Equal(0, GameConfig.LevelToOpen);
        // The default of -1 tells a key that was written from one that is missing; for leveldif a
        // default of 0 would hide the difference.
        Assert.Equal(114, Prefs.GetInt("levelmax", -1));
        Assert.Equal(0, Prefs.GetInt("leveldif", -1));
    }

    // Positions across the order: the older part, the seam to the newer part, the text-order run of 2010 / 20100,
    // the last run, and one past it wrapping to the first.
    [Theory]
    [InlineData(0, "1005")]
    [InlineData(1, "1008")]
    [InlineData(12, "1014")]
    [InlineData(13, "6")]
    [InlineData(35, "1006")]
    [InlineData(36, "28")]
    [InlineData(113, "108")]
    [InlineData(114, "2001")]
    [InlineData(115, "2002")]
    [InlineData(123, "2010")]
    [InlineData(124, "20100")]
    [InlineData(133, "2011")]
    [InlineData(251, "2099")]
    [InlineData(252, "1005")]
    public void SelectionCounter_PicksItsRun(int levelDif, string expected)
    {
        // The level is 40 in every case, so a selection that went by level instead of leveldif
        // would give the same run each time.
        Store(level: 40, levelDif: levelDif, levelMax: 114);

        Assert.Equal(expected, NextRun());
        Assert.Equal(levelDif, Prefs.GetInt("leveldif", -1));
    }

    [Theory]
    [InlineData(253)]
    [InlineData(300)]
    [InlineData(100_000)]
    public void PastTheEnd_DrawsAFreshRunEachLoad_NeverOneOfTheFirstFive(int levelDif)
    {
        Store(levelDif: levelDif, levelMax: 114);
        GameDataManager data = LoadGameScene();
        // The array is filled by the scene load, so the slice has to be taken after it.
        string[] firstFive = GameDataManager.array[..5];
        var seen = new HashSet<string>();

        for (int i = 0; i < 2000; i++)
        {
            string run = data.GetLevelData(GameConfig.LevelToOpen);
            Assert.DoesNotContain(run, firstFive);
            Assert.Contains(run, GameDataManager.array);
            seen.Add(run);
        }

        // 247 runs remain after the first five, and 2000 even draws would meet nearly all of them.
        // The bound of 100 is loose enough not to fail by chance, yet catches a draw that is stuck
        // or keeps to a small part of the order.
        Assert.True(seen.Count > 100, $"only {seen.Count} different runs drawn");
        Assert.Equal(levelDif, Prefs.GetInt("leveldif", -1));
    }

    /// <summary>
    /// Without levelmax the counter is taken from the level but held at 115, one past the 114 that
    /// is stored as levelmax. Level 7 gives 7, while level 200 gives 115 and so run "2002".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1005")]
    [InlineData(7, 7, "1007")]
    [InlineData(114, 114, "2001")]
    [InlineData(115, 115, "2002")]
    [InlineData(200, 115, "2002")]
    public void OlderProgress_ResumesAtTheSamePlaceOfTheOrder(int level, int expectedDif, string expectedRun)
    {
        Store(level: level);

        Assert.Equal(expectedRun, NextRun());
        Assert.Equal(level, GameConfig.LevelToOpen);
        Assert.Equal(expectedDif, Prefs.GetInt("leveldif", -1));
        Assert.Equal(114, Prefs.GetInt("levelmax", -1));
    }

    [Fact]
    public void MigrationDone_LeavesTheCounterAlone()
    {
        // Carrying over again would turn level 200 into counter 115 and run "2002"; the stored 3
        // gives "1002".
        Store(level: 200, levelDif: 3, levelMax: 114);

        Assert.Equal("1002", NextRun());
        Assert.Equal(3, Prefs.GetInt("leveldif", -1));
    }

    /// <summary>
    /// A level of -1 is answered before any carry-over, which is why neither key exists afterwards.
    /// </summary>
    [Fact]
    public void LevelMinusOne_GivesTheFirstStage_AndTouchesNothing()
    {
        string run = LoadGameScene().GetLevelData(-1);

        Assert.Equal("1-1", run);
        Assert.False(Prefs.HasKey("levelmax"));
        Assert.False(Prefs.HasKey("leveldif"));
    }

    [Fact]
    public void WonRunAdvances_LostRunRepeats_AcrossSceneLoads()
    {
        Assert.Equal("1005", NextRun());

        // Lost: the scene reloads with nothing stored.
        Assert.Equal("1005", NextRun());

        // Won: the level goes up and is reported, then the scene reloads.
        GameConfig.LevelToOpen++;
        PlayerPrefsManager.OnLevelEnd(GameConfig.LevelToOpen);
        Assert.Equal("1008", NextRun());
        Assert.Equal(1, GameConfig.LevelToOpen);
    }
}
