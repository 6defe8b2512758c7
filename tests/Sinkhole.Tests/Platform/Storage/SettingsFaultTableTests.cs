/*
 * Puts the settings store through disk failures and checks memory, log and disk after each. Every
 * test builds a store with known saves, applies a fault, makes changes, then reopens the folder
 * with a fresh store to see what survived. Faults are real where the system allows it (a small
 * mount, immutable flags, links, pipes) and otherwise come from the static DurableFile.Fault hook.
 * The hook, mounts, flags and modes outlive a test unless undone, so Dispose clears the hook and
 * runs the undo list before deleting the folder.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Storage;

/// <summary>
/// What the disk can do to the settings store while the game runs. For every fault: the change does not throw, the
/// game goes on with it in memory, what is on disk afterwards loads, and nothing saved earlier is lost. A fault that
/// leaves the main file writable (a side file in the way) must not stop the save; one that does is reported once.
/// </summary>
public sealed class SettingsFaultTableTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _data;
    private readonly string _outside;
    /// <summary>
    /// Reversals are added right after the action they cancel, so a test that fails midway still
    /// cleans up what it had done.
    /// </summary>
    private readonly List<Action> _undo = [];

    public SettingsFaultTableTests()
    {
        ProcessState.Reset();
        _data = Directory.CreateDirectory(_folder.File("data")).FullName;
        _outside = Directory.CreateDirectory(_folder.File("outside")).FullName;
    }

    public void Dispose()
    {
        // The hook is static: left set, it would make saves in later tests fail.
        DurableFile.Fault = null;
        // Reverse order matters because a mount can be released only after the log file on it is
        // closed and it is writable again.
        for (int i = _undo.Count - 1; i >= 0; i--)
            _undo[i]();
        _folder.Dispose();
    }

    public enum Outcome
    {
        /// <summary>The new values reach the settings file.</summary>
        Saved,
        /// <summary>The save cannot be made: the last good save stays and loads, the failure is logged once.</summary>
        KeptLastSave,
    }

    private string PrefsFile => Path.Combine(_data, SettingsStore.FileName);
    /// <summary>
    /// The side-file names have to match those the store uses, or the faults would be placed where
    /// no save looks.
    /// </summary>
    private string TempFile => PrefsFile + ".tmp";
    private string BackupFile => PrefsFile + ".bak";
    /// <summary>
    /// Stands outside the data folder as the target of the planted links. A save that wrote through
    /// such a link would overwrite its text.
    /// </summary>
    private string Victim => Path.Combine(_outside, "victim.txt");

    public static TheoryData<string, Outcome> Faults() => new()
    {
        { "full disk", Outcome.KeptLastSave },
        { "EIO on write", Outcome.KeptLastSave },
        { "EIO on fsync", Outcome.KeptLastSave },
        { "folder in place of the file", Outcome.Saved },
        { "folder in place of the temporary file", Outcome.Saved },
        { "folder in place of the backup", Outcome.Saved },
        { "link in place of the file", Outcome.Saved },
        { "link in place of the temporary file", Outcome.Saved },
        { "link in place of the backup", Outcome.Saved },
        { "dangling link in place of the temporary file", Outcome.Saved },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_while_saving_never_stops_the_game_or_loses_a_save(string fault, Outcome outcome)
    {
        // Without the right to mount, the full disk is imitated by the fault hook and the log
        // stays off the data folder.
        bool onTmpfs = fault == "full disk" && DiskFaults.CanMount;
        if (onTmpfs)
        {
            // Mounting comes before the first save, since a mount hides whatever the folder
            // already held.
            MountData(64);
            // The log on the same full disk: the line about the failed save cannot be written to it either.
            Log.OpenFile(Path.Combine(_data, "sinkhole.log"));
            // Added after the unmount, so it runs before it; an open log file would keep the mount
            // busy.
            _undo.Add(Log.CloseFile);
        }
        SettingsStore store = StoreWithTwoSaves();

        Apply(fault);
        Changes(store, out List<(LogLevel Level, string Message)> log);

        if (outcome == Outcome.Saved)
        {
            Assert.False(store.HasUnsavedChanges, fault);
            Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
            AssertOnDisk(level: 6, leveldif: 7);
        }
        else
        {
            Assert.True(store.HasUnsavedChanges, fault);
            // Two changes are made while the fault lasts, yet one error line is allowed: the
            // failure is reported once, not per attempt.
            Assert.Single(log, l => l.Level == LogLevel.Error);
            // Fails on two dots in a row, as when a system message ending in a full stop is given
            // another.
            Assert.DoesNotContain("..", log.Single(l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);
            // These are the values from before the fault; 6 and 7 exist only in memory at this
            // point.
            AssertOnDisk(level: 5, leveldif: 4);
            Assert.False(File.Exists(TempFile), "a failed save leaves no temporary file taking space");

            // Once the disk is back, the next change saves everything of the session.
            Clear(fault, onTmpfs);
            // Just leveldif changes here, yet level 6 must reach the disk too, which shows that a
            // save writes the whole state and not only the latest change.
            store.SetInt("leveldif", 8);
            Assert.False(store.HasUnsavedChanges);
            AssertOnDisk(level: 6, leveldif: 8);
        }
        Assert.Equal("precious", File.ReadAllText(Victim));
    }

    [ImmutableFilesTheory]
    [InlineData("file", Outcome.KeptLastSave)]
    [InlineData("temporary file", Outcome.Saved)]
    [InlineData("backup", Outcome.Saved)]
    public void An_immutable_side_file_never_stops_the_save_and_an_immutable_file_loses_nothing(string which, Outcome outcome)
    {
        SettingsStore store = StoreWithTwoSaves();
        string path = which switch
        {
            "file" => PrefsFile,
            "temporary file" => TempFile,
            _ => BackupFile,
        };
        // A finished save leaves no temporary file, so one is made here to carry the immutable
        // flag.
        if (!File.Exists(path))
            File.WriteAllText(path, "left over");
        DiskFaults.SetImmutable(path, true);
        // An immutable file cannot be deleted, even by root, so the flag has to go before the
        // folder is removed.
        _undo.Add(() => DiskFaults.SetImmutable(path, false));

        Changes(store, out List<(LogLevel Level, string Message)> log);

        if (outcome == Outcome.Saved)
        {
            Assert.False(store.HasUnsavedChanges);
            Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
            AssertOnDisk(level: 6, leveldif: 7);
        }
        else
        {
            Assert.True(store.HasUnsavedChanges);
            Assert.Single(log, l => l.Level == LogLevel.Error);
            AssertOnDisk(level: 5, leveldif: 4);
        }
    }

    [ReadOnlyFolderFact]
    public void A_read_only_folder_keeps_the_last_save_and_reports_the_failure_once()
    {
        // Root ignores permission bits, so it needs a mount that can be made read-only. It is set
        // up before the store so that the saves land on it.
        if (DiskFaults.IsRoot)
            MountData(256);
        SettingsStore store = StoreWithTwoSaves();
        if (DiskFaults.IsRoot)
        {
            DiskFaults.RemountReadOnly(_data, true);
            _undo.Add(() => DiskFaults.RemountReadOnly(_data, false));
        }
        else if (!OperatingSystem.IsWindows())
        {
            UnixFileMode mode = File.GetUnixFileMode(_data);
            // Read and execute keep the existing files readable, while new files and renames in
            // the folder are refused.
            File.SetUnixFileMode(_data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _undo.Add(() =>
            {
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(_data, mode);
            });
        }

        Changes(store, out List<(LogLevel Level, string Message)> log);

        Assert.True(store.HasUnsavedChanges);
        Assert.Single(log, l => l.Level == LogLevel.Error);
        AssertOnDisk(level: 5, leveldif: 4);
    }

    public static TheoryData<string> ThingsInPlaceOfTheFileAtStart() =>
    [
        "link to /dev/zero",
        "named pipe",
        "link to a folder",
    ];

    [Theory]
    [MemberData(nameof(ThingsInPlaceOfTheFileAtStart))]
    public async Task A_special_file_in_place_of_the_settings_file_loads_the_backup_without_hanging(string thing)
    {
        // The returned store is dropped on purpose: the test is about a fresh open, which has to
        // find its values on disk.
        StoreWithTwoSaves();
        File.Delete(PrefsFile);
        switch (thing)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            case "named pipe": MakeFifo(PrefsFile); break;
            default: File.CreateSymbolicLink(PrefsFile, _outside); break;
        }

        // Opening a pipe without a writer blocks, and /dev/zero has no end, so the open is raced
        // against a time limit.
        Task<SettingsStore> open = Task.Run(() => SettingsStore.OpenDirectory(_data));
        Task first = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(first == open, $"opening the settings with a {thing} in place of the file hung");
        SettingsStore store = await open;

        // The backup is the save before the last one.
        Assert.Equal(5, store.GetInt("level"));
        Assert.Equal("x|1-1", store.GetString("level_order"));
        store.SetInt("level", 6);
        // The next save must also get past the special file and leave a settings file that loads
        // again.
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(6, SettingsStore.OpenDirectory(_data).GetInt("level"));
    }

    // Two saves, so the file holds the second and the backup the first.
    private SettingsStore StoreWithTwoSaves()
    {
        File.WriteAllText(Victim, "precious");
        SettingsStore store = SettingsStore.OpenDirectory(_data);
        // Outside a batch each call is a save of its own. After the third, the file holds all
        // three keys, while the backup holds level 5 and level_order but no leveldif.
        store.SetInt("level", 5);
        store.SetString("level_order", "x|1-1");
        store.SetInt("leveldif", 4);
        return store;
    }

    private static void Changes(SettingsStore store, out List<(LogLevel Level, string Message)> log)
    {
        using var capture = new LogCapture();
        // This line is captured as well, so callers filter by level before they count.
        Log.Info("a line that fills the log's buffer before the save fails");
        store.SetInt("level", 6);
        store.SetInt("leveldif", 7);
        // Read from the same store, so these hold whether or not the saves worked.
        Assert.Equal(6, store.GetInt("level"));
        Assert.Equal(7, store.GetInt("leveldif"));
        log = [.. capture.Lines];
    }

    /// <summary>
    /// Reopening goes through the real load path, checksum and backup included. level_order is
    /// never changed after the setup, so losing it means an earlier save was damaged.
    /// </summary>
    private void AssertOnDisk(int level, int leveldif)
    {
        SettingsStore reopened = SettingsStore.OpenDirectory(_data);
        Assert.Equal(level, reopened.GetInt("level"));
        Assert.Equal(leveldif, reopened.GetInt("leveldif"));
        Assert.Equal("x|1-1", reopened.GetString("level_order"));
    }

    /// <summary>
    /// Runs after the known saves, so each case disturbs a folder that already holds a good file
    /// and backup. The hook-based faults stay active until cleared and hit every later save.
    /// </summary>
    private void Apply(string fault)
    {
        switch (fault)
        {
            case "full disk":
                if (DiskFaults.CanMount)
                    DiskFaults.Fill(_data);
                else
                    DurableFile.Fault = step => ThrowOn(step, DurableFile.Step.Write, "No space left on device");
                break;
            case "EIO on write":
                DurableFile.Fault = step => ThrowOn(step, DurableFile.Step.Write, "Input/output error");
                break;
            case "EIO on fsync":
                DurableFile.Fault = step => ThrowOn(step, DurableFile.Step.Sync, "Input/output error");
                break;
            case "folder in place of the file":
                // The file has to go first, since a directory cannot be created under a name a
                // file already has.
                File.Delete(PrefsFile);
                Directory.CreateDirectory(PrefsFile);
                // With a file inside, the folder cannot be removed by a plain, non-recursive
                // delete.
                File.WriteAllText(Path.Combine(PrefsFile, "inside.txt"), "someone's file");
                break;
            case "folder in place of the temporary file":
                Directory.CreateDirectory(TempFile);
                break;
            case "folder in place of the backup":
                File.Delete(BackupFile);
                Directory.CreateDirectory(BackupFile);
                break;
            case "link in place of the file":
                string real = Path.Combine(_outside, "prefs-real.txt");
                // The link leads to the real settings, so the saved values still load through it.
                File.Move(PrefsFile, real);
                File.CreateSymbolicLink(PrefsFile, real);
                break;
            case "link in place of the temporary file":
                File.CreateSymbolicLink(TempFile, Victim);
                break;
            case "link in place of the backup":
                File.Delete(BackupFile);
                File.CreateSymbolicLink(BackupFile, Victim);
                break;
            case "dangling link in place of the temporary file":
                // Writing through this link would create a file outside the data folder.
                File.CreateSymbolicLink(TempFile, Path.Combine(_outside, "nothing-here"));
                break;
            default:
                throw new ArgumentException(fault);
        }
    }

    private void Clear(string fault, bool onTmpfs)
    {
        DurableFile.Fault = null;
        // File.Delete is silent when the file is missing. If this name ever differs from the one
        // Fill uses, the disk stays full and the save after Clear fails the test.
        if (onTmpfs)
            File.Delete(Path.Combine(_data, "filler"));
        _ = fault;
    }

    /// <summary>
    /// Throws at the chosen step alone, so the steps before it really run. A sync fault, for
    /// instance, strikes after the write step has passed.
    /// </summary>
    private static void ThrowOn(DurableFile.Step step, DurableFile.Step failing, string message)
    {
        if (step == failing)
            throw new IOException(message);
    }

    private void MountData(int kilobytes)
    {
        DiskFaults.MountTmpfs(_data, kilobytes);
        // Registered at once, so that it is undone after everything added later.
        _undo.Add(() => DiskFaults.Unmount(_data));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // If no pipe was made, the path would simply be missing and the backup could load without
        // the pipe ever being tried.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
