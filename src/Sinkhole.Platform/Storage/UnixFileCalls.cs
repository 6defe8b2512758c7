using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// The few POSIX calls .NET does not offer: syncing a directory (so a rename survives a power cut)
/// and hard links (so the backup is taken without copying), and opening a file without blocking to learn its
/// type before reading it (a named pipe would block a plain open).
/// </summary>
internal static partial class UnixFileCalls
{
    public const int NoSuchFile = 2;      // ENOENT
    public const int NotADirectory = 20;  // ENOTDIR

    private const string LibC = "libc";
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;     // O_NONBLOCK (Linux, every architecture .NET runs on)
    private const int CloseOnExec = 0x80000;   // O_CLOEXEC
    private const int EmptyPath = 0x1000;      // AT_EMPTY_PATH: statx on the descriptor itself
    private const uint TypeMask = 0x1;         // STATX_TYPE
    private const int StatxModeOffset = 28;    // struct statx is the same on every architecture
    private const int StatxSize = 256;

    /// <summary>
    /// Opens <paramref name="path"/> for reading without blocking and reports its type: <paramref name="kind"/> is
    /// empty for a regular file, else a phrase ("a folder", "a named pipe", "a device"). False with
    /// <paramref name="errno"/> when the open fails, or with errno 0 when these calls are not available here.
    /// </summary>
    public static bool TryOpenForReading(string path, out SafeFileHandle? handle, out int errno, out string kind)
    {
        handle = null;
        errno = 0;
        kind = "";
        if (!OperatingSystem.IsLinux())
            return false;
        int fd;
        try
        {
            fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            Span<byte> buffer = stackalloc byte[StatxSize];
            if (Statx(fd, "", EmptyPath, TypeMask, ref MemoryMarshal.GetReference(buffer)) != 0)
            {
                kind = "of an unknown kind";
                return true;
            }
            int mode = BitConverter.ToUInt16(buffer.Slice(StatxModeOffset, 2));
            kind = (mode & 0xF000) switch
            {
                0x8000 => "",
                0x4000 => "a folder",
                0x1000 => "a named pipe",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                _ => "of an unknown kind",
            };
        }
        catch (Exception e) when (e is EntryPointNotFoundException)
        {
            // An old C library without statx: better a plain read than none.
            kind = "";
        }
        return true;
    }

    /// <summary>The system's text for an error number.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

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

    [LibraryImport(LibC, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport(LibC, EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport(LibC, EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existingPath, string newPath);
}
