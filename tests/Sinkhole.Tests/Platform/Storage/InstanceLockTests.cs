/*
 * Checks that a folder's instance lock has one holder at a time, within this process and between
 * processes. The cross-process test lets a child started by PrefsChildProcess take the lock and
 * then kills it, so the release cannot depend on Dispose being called.
 */
using System.Globalization;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Platform.Storage;

public sealed class InstanceLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void SecondHolder_IsRefused_UntilTheFirstReleases()
    {
        Assert.True(InstanceLock.TryAcquire(_folder.Path, out InstanceLock? first, out _));
        using (first)
        {
            Assert.False(InstanceLock.TryAcquire(_folder.Path, out InstanceLock? second, out string message));
            Assert.Null(second);
            Assert.Contains("already running", message, StringComparison.Ordinal);
            Assert.Contains(_folder.Path, message, StringComparison.Ordinal);
        }

        Assert.True(InstanceLock.TryAcquire(_folder.Path, out InstanceLock? again, out _));
        again.Dispose();
    }

    [Fact]
    public void AnotherProcessHoldingTheLock_RefusesUs_AndItsDeathFreesTheLock()
    {
        using var child = PrefsChildProcess.Start("lock", _folder.Path);
        try
        {
            // Blocks until the child reports that it holds the lock; without this wait, our own
            // attempt could come first and succeed.
            Assert.Equal("locked", child.StandardOutput.ReadLine());

            Assert.False(InstanceLock.TryAcquire(_folder.Path, out _, out string message));
            Assert.Contains("already running", message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, so no child is left behind. The wait matters
            // because the lock is only sure to be free once the process has ended.
            child.Kill();
            child.WaitForExit();
        }
        // The lock file outlives its holder and still shows the child's process id, so the file's
        // mere presence must not block the next acquire.
        Assert.Equal(child.Id.ToString(CultureInfo.InvariantCulture), File.ReadAllText(_folder.File(InstanceLock.FileName)).Trim());

        Assert.True(InstanceLock.TryAcquire(_folder.Path, out InstanceLock? after, out string afterMessage), afterMessage);
        after.Dispose();
    }

    [Fact]
    public void LockFileThatCannotBeMade_IsRefusedWithAMessage()
    {
        File.WriteAllText(_folder.File("file"), "");

        Assert.False(InstanceLock.TryAcquire(_folder.File("file"), out _, out string message));
        Assert.Contains("Cannot create", message, StringComparison.Ordinal);
    }
}
