using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data directory: two copies saving the same settings file
/// would undo each other's progress. The lock is an exclusive hold on <see cref="FileName"/>; the system
/// drops it when the process ends, however it ends, so a crash never leaves a stale lock behind.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "sinkhole.lock";

    private FileStream? _stream;

    private InstanceLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock on <paramref name="dataDirectory"/>. False when another process (or another holder in this
    /// one) has it, or the lock file cannot be made; <paramref name="message"/> then says so in a sentence for the player.
    /// </summary>
    public static bool TryAcquire(string dataDirectory, [NotNullWhen(true)] out InstanceLock? instanceLock, out string message)
    {
        instanceLock = null;
        string path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Unbuffered: a write the disk refuses (full) fails at once and leaves nothing for the close to retry.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            message = $"Another copy of Sinkhole is already running on the data directory {Path.GetDirectoryName(path)}. "
                + "Close it first, or start this copy with another data directory.";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not another copy: the folder or the file refuses us (a read-only disk, no permission).
            message = $"Cannot create or open the lock file {path}: {Diagnostics.LogText.Reason(e)}.";
            return false;
        }

        try
        {
            // For a person looking at the folder; a second copy cannot read it while the lock is held.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
        instanceLock = new InstanceLock(stream, path);
        message = "";
        return true;
    }

    // The lock is taken with the open; only "would block" means another holder. Every other refusal
    // (EROFS, EACCES, ENOSPC...) is a problem of the disk and is reported as such.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? e.HResult == unchecked((int)0x80070020) // ERROR_SHARING_VIOLATION
            : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11); // EWOULDBLOCK

    /// <summary>Releases the lock. The file stays: deleting it could let two later copies lock two different files.</summary>
    public void Dispose()
    {
        try
        {
            Interlocked.Exchange(ref _stream, null)?.Dispose();
        }
        catch (IOException)
        {
            // The system drops the hold with the handle whatever the close reports.
        }
    }
}
