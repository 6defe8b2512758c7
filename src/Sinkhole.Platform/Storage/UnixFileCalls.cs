using System.Runtime.InteropServices;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// The few POSIX calls .NET does not offer: syncing a directory (so a rename survives a power cut)
/// and hard links (so the backup is taken without copying).
/// </summary>
internal static partial class UnixFileCalls
{
    private const string LibC = "libc";
    private const int ReadOnly = 0;

    /// <summary>Flushes the directory's entries to disk. False (with the reason) when the system refuses.</summary>
    public static bool TrySyncDirectory(string directory, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows())
            return true; // NTFS commits a rename with its metadata journal; there is no directory handle to flush.
        try
        {
            int fd = Open(directory, ReadOnly);
            if (fd < 0)
                return Fail("open", out problem);
            try
            {
                if (FSync(fd) != 0)
                    return Fail("fsync", out problem);
            }
            finally
            {
                _ = Close(fd);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Makes <paramref name="newPath"/> a second name of <paramref name="existingPath"/>.</summary>
    public static bool TryHardLink(string existingPath, string newPath)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            return Link(existingPath, newPath) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool Fail(string call, out string problem)
    {
        problem = $"{call} failed with error {Marshal.GetLastPInvokeError()}";
        return false;
    }

    [LibraryImport(LibC, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport(LibC, EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport(LibC, EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existingPath, string newPath);
}
