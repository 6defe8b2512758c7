/*
 * Checks that taking the instance lock in an unwritable folder fails with the lock file's path and
 * the system's reason. Root is not held back by permission bits, so as root the test uses a small
 * mounted file system turned read-only; other users get changed file modes. Each step that alters
 * the system adds its reversal to a list that Dispose unwinds.
 */
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Platform.Storage;

/// <summary>A data folder the game cannot write is not mistaken for another running copy.</summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<Action> _undo = [];

    public void Dispose()
    {
        // Last in, first out: the mount becomes writable again before it is unmounted, and both
        // happen before the folder is deleted.
        for (int i = _undo.Count - 1; i >= 0; i--)
            _undo[i]();
        _folder.Dispose();
    }

    [ReadOnlyFolderFact]
    public void A_read_only_data_folder_reports_the_lock_file_and_the_reason()
    {
        string data = Directory.CreateDirectory(_folder.File("data")).FullName;
        if (DiskFaults.IsRoot)
        {
            DiskFaults.MountTmpfs(data, 64);
            _undo.Add(() => DiskFaults.Unmount(data));
        }
        // A lock file from an earlier launch is there, as it always is after the first one.
        Assert.True(InstanceLock.TryAcquire(data, out InstanceLock? earlier, out _));
        // The lock is released here so that the next attempt can fail only because of the folder,
        // not because a holder exists.
        earlier.Dispose();
        MakeReadOnly(data);

        Assert.False(InstanceLock.TryAcquire(data, out _, out string message));

        Assert.DoesNotContain("already running", message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(data, InstanceLock.FileName), message, StringComparison.Ordinal);
        Assert.Contains(DiskFaults.IsRoot ? "Read-only file system" : "denied", message, StringComparison.Ordinal);
    }

    private void MakeReadOnly(string data)
    {
        if (DiskFaults.IsRoot)
        {
            DiskFaults.RemountReadOnly(data, true);
            _undo.Add(() => DiskFaults.RemountReadOnly(data, false));
        }
        else if (!OperatingSystem.IsWindows())
        {
            string lockFile = Path.Combine(data, InstanceLock.FileName);
            File.SetUnixFileMode(lockFile, UnixFileMode.UserRead);
            // Execute permission stays so that paths inside the folder still resolve; without
            // write permission nothing can be created in it.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _undo.Add(() =>
            {
                if (OperatingSystem.IsWindows())
                    return;
                // The folder needs write permission back before its contents can be deleted.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            });
        }
    }
}
