/*
 * Mounts a small tmpfs, fills it and aims the game's data folder inside it, then checks that the
 * instance lock can still be taken and released, and that a headless run ends with its own exit
 * code.
 */
using Sinkhole.App;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>A fresh data folder on a disk that is already full: the game plays, says what it could not keep, and exits with its code.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly TempFolder _mount = new();

    public void Dispose()
    {
        // Unmounting comes first, because a folder cannot be deleted while a file system is
        // mounted on it.
        DiskFaults.Unmount(_mount.Path);
        _mount.Dispose();
    }

    private string FullDisk()
    {
        DiskFaults.MountTmpfs(_mount.Path, 64);
        DiskFaults.Fill(_mount.Path);
        return Path.Combine(_mount.Path, "data");
    }

    [TmpfsFact]
    public void The_lock_is_taken_and_let_go_on_a_full_disk()
    {
        string data = FullDisk();
        Assert.True(InstanceLock.TryAcquire(data, out InstanceLock? held, out string message), message);
        held.Dispose();
        Assert.True(InstanceLock.TryAcquire(data, out InstanceLock? again, out _));
        again.Dispose();
    }

    [TmpfsFact]
    public void A_won_run_on_a_full_disk_exits_with_the_settings_code_instead_of_aborting()
    {
        string data = FullDisk();
        (int code, _) = GameRun.Run(["--headless", "--autoplay", "--skip-title", "--no-ads", "--runs", "1", "--frames", "3000", "--data-dir", data]);
        Assert.Equal(GameApp.SettingsNotSaved, code);
        // The bare number pins the exit code itself, so renumbering the constant fails here.
        Assert.Equal(5, code);
    }
}
