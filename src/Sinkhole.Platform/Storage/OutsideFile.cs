using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Sinkhole.Platform.Storage;

/// <summary>How reading an outside file went.</summary>
public enum OutsideFileStatus
{
    Read = 0,
    Missing = 1,
    Refused = 2,
}

/// <summary>
/// Reads files that come from outside the game (the settings file, a level order or pointer script named on the
/// command line, stage texts): only regular files, and at most a given number of bytes, counted as they are read
/// rather than trusted from the reported length. A link to a device (/dev/zero) would otherwise fill the memory,
/// and a named pipe would block for ever; both are refused with a reason, as is anything larger than the cap.
/// </summary>
public static class OutsideFile
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// The whole file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes (links are followed). Otherwise <paramref name="problem"/> says why in a few words ("it does not exist",
    /// "it is a named pipe, not a regular file", "it is larger than 1048576 bytes"). Never throws for the file's sake.
    /// </summary>
    public static OutsideFileStatus TryReadBytes(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using FileStream? stream = OpenRegular(path, out OutsideFileStatus status, out problem);
            if (stream is null)
                return status;
            return ReadCapped(stream, maxBytes, out bytes, out problem);
        }
        catch (FileNotFoundException)
        {
            problem = "it does not exist";
            return OutsideFileStatus.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            problem = "it does not exist";
            return OutsideFileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read ({Diagnostics.LogText.Reason(e)})";
            return OutsideFileStatus.Refused;
        }
    }

    /// <summary>As <see cref="TryReadBytes"/>, decoded as UTF-8 (a byte order mark is dropped, bad bytes become U+FFFD).</summary>
    public static OutsideFileStatus TryReadText(string path, int maxBytes, out string text, out string problem)
    {
        OutsideFileStatus status = TryReadBytes(path, maxBytes, out byte[] bytes, out problem);
        ReadOnlySpan<byte> body = bytes;
        if (body.StartsWith("\uFEFF"u8))
            body = body[3..];
        text = status == OutsideFileStatus.Read ? Encoding.UTF8.GetString(body) : "";
        return status;
    }

    private static FileStream? OpenRegular(string path, out OutsideFileStatus status, out string problem)
    {
        status = OutsideFileStatus.Read;
        problem = "";
        if (UnixFileCalls.TryOpenForReading(path, out SafeFileHandle? handle, out int errno, out string kind))
        {
            if (kind.Length == 0)
                return new FileStream(handle!, FileAccess.Read, bufferSize: 0);
            handle!.Dispose();
            status = OutsideFileStatus.Refused;
            problem = $"it is {kind}, not a regular file";
            return null;
        }
        if (errno > 0)
        {
            status = errno is UnixFileCalls.NoSuchFile or UnixFileCalls.NotADirectory ? OutsideFileStatus.Missing : OutsideFileStatus.Refused;
            problem = status == OutsideFileStatus.Missing ? "it does not exist" : $"it cannot be read ({UnixFileCalls.Describe(errno)})";
            return null;
        }

        // No POSIX calls here (another system): the file's own attributes are the best there is.
        if (Directory.Exists(path))
        {
            status = OutsideFileStatus.Refused;
            problem = "it is a folder, not a regular file";
            return null;
        }
        if (!File.Exists(path))
        {
            status = OutsideFileStatus.Missing;
            problem = "it does not exist";
            return null;
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
    }

    private static OutsideFileStatus ReadCapped(FileStream stream, int maxBytes, out byte[] bytes, out string problem)
    {
        var collected = new MemoryStream();
        byte[] chunk = new byte[ChunkBytes];
        while (true)
        {
            // One byte past the cap is enough to know the file is too large.
            int want = (int)Math.Min(chunk.Length, (long)maxBytes + 1 - collected.Length);
            int got = stream.Read(chunk, 0, want);
            if (got == 0)
                break;
            collected.Write(chunk, 0, got);
            if (collected.Length > maxBytes)
            {
                bytes = [];
                problem = string.Create(CultureInfo.InvariantCulture, $"it is larger than {maxBytes} bytes");
                return OutsideFileStatus.Refused;
            }
        }
        bytes = collected.ToArray();
        problem = "";
        return OutsideFileStatus.Read;
    }
}
