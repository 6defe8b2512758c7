using Sinkhole.Game;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Platform.Storage;

namespace Sinkhole.Tests.Game.Progress;

/// <summary>
/// Counters that change together reach the settings file together: the process may die after any save, and the file
/// it leaves must never hold one counter of a group moved and the other not (the kill loop once left level 121,
/// leveldif 120).
/// </summary>
public sealed class ProgressAtomicityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public ProgressAtomicityTests()
    {
        ProgressFixture.FreshProcess();
        Prefs.OpenDirectory(_folder.Path);
    }

    public void Dispose()
    {
        DurableFile.Fault = null;
        _folder.Dispose();
    }

    [Fact]
    public void A_won_run_saves_level_and_leveldif_in_one_write()
    {
        ProgressFixture.Store(level: 120, levelDif: 120, levelMax: 114);
        DieAfterTheNextSave();

        PlayerPrefsManager.OnLevelEnd(121);

        SettingsStore onDisk = SettingsStore.OpenDirectory(_folder.Path);
        Assert.Equal((121, 121), (onDisk.GetInt("level"), onDisk.GetInt("leveldif")));
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(120, 115)]
    public void The_carry_over_of_an_old_save_stores_levelmax_and_leveldif_in_one_write(int level, int leveldif)
    {
        ProgressFixture.Store(level: level);
        DieAfterTheNextSave();

        ProgressFixture.NextRun();

        SettingsStore onDisk = SettingsStore.OpenDirectory(_folder.Path);
        Assert.Equal((114, leveldif), (onDisk.GetInt("levelmax"), onDisk.GetInt("leveldif")));
    }

    // Every save after the next one fails, as if the process had been killed right after it.
    private static void DieAfterTheNextSave()
    {
        int saves = 0;
        DurableFile.Fault = step =>
        {
            if (step == DurableFile.Step.Write && ++saves > 1)
                throw new IOException("the process is gone");
        };
    }
}
