/*
 * Exercises the static Prefs front, which passes calls on to a current store that can live in
 * memory or in a file. That store is shared by the whole process, so each test starts and ends
 * with a reset. Saved results are checked by opening a separate SettingsStore on the same folder,
 * which sees just what reached the disk.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Platform.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public PrefsTests() => ProcessState.Reset();

    public void Dispose()
    {
        // Resetting first detaches Prefs from the folder before it is deleted.
        ProcessState.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void ByDefault_WorksInMemory()
    {
        Prefs.SetInt("IsSoundOn", 0);
        Prefs.SetFloat("volume", 0.5f);
        Prefs.SetString("level_order", "1|1005");

        Assert.Null(Prefs.Current.FilePath);
        Assert.Equal(0, Prefs.GetInt("IsSoundOn", 1));
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.Equal("1|1005", Prefs.GetString("level_order"));
        // Entries come back sorted by key, not in the order set; upper case sorts before lower
        // case.
        Assert.Equal(["IsSoundOn", "level_order", "volume"], Prefs.Entries.Select(e => e.Key));
    }

    [Fact]
    public void OpenDirectory_BindsTheFile_AndEveryOperationGoesToIt()
    {
        Prefs.OpenDirectory(_folder.Path);
        Prefs.SetInt("level", 3);
        Prefs.SetInt("leveldif", 4);
        Prefs.DeleteKey("leveldif");
        // The batch ends with this statement, so its change is on disk before the folder is
        // reopened below.
        using (Prefs.BeginBatch())
            Prefs.SetString("level_order", "1|2|3");

        SettingsStore onDisk = SettingsStore.OpenDirectory(_folder.Path);
        Assert.Equal(3, onDisk.GetInt("level"));
        Assert.False(onDisk.HasKey("leveldif"));
        Assert.Equal("1|2|3", onDisk.GetString("level_order"));

        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("level"));
        Assert.Equal(0, SettingsStore.OpenDirectory(_folder.Path).Count);
    }

    [Fact]
    public void Use_SwitchesTheCurrentStore()
    {
        var store = new SettingsStore();
        store.SetInt("levelmax", 114);

        Prefs.Use(store);

        Assert.Same(store, Prefs.Current);
        Assert.Equal(114, Prefs.GetInt("levelmax"));
    }

    [Fact]
    public void ProcessReset_ReturnsToAFreshInMemoryStore_AndLeavesTheFileAlone()
    {
        Prefs.OpenDirectory(_folder.Path);
        Prefs.SetInt("level", 9);

        ProcessState.Reset();

        Assert.Null(Prefs.Current.FilePath);
        Assert.False(Prefs.HasKey("level"));
        // This write goes to the new in-memory store, so the file must still hold 9.
        Prefs.SetInt("level", 1);
        Assert.Equal(9, SettingsStore.OpenDirectory(_folder.Path).GetInt("level"));
    }
}
