using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// Replaces a file so that, whenever the process dies or the power goes, the path holds either the old
/// complete file or the new complete file, never a mix. The new bytes go to a temporary file in the same
/// folder, reach the disk, and are renamed over the old file in one step; the folder is then synced so
/// the rename itself is on disk. The old file can be kept under a second name first, as a backup; the backup
/// is best effort and never stops the file itself from being saved.
/// </summary>
internal static class DurableFile
{
    /// <summary>The steps of a save, for <see cref="Fault"/>.</summary>
    internal enum Step
    {
        Write,
        Sync,
    }

    /// <summary>Called before each step; tests throw from it to stand for a disk that fails there (EIO, ENOSPC).</summary>
    internal static Action<Step>? Fault;

    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. When <paramref name="backupPath"/> is given and
    /// the current file exists, the current file becomes the backup; when that fails, <paramref name="backupProblem"/>
    /// says why and the file is saved all the same. Throws IOException or UnauthorizedAccessException when the file
    /// itself cannot be saved; the file at <paramref name="path"/> is then unchanged and no temporary file is left.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? backupPath, out string backupProblem)
    {
        backupProblem = "";
        string directory = Path.GetDirectoryName(path)!;
        string temp = WriteTemporary(path, bytes);
        try
        {
            if (backupPath != null && File.Exists(path) && !Directory.Exists(path))
                backupProblem = TryKeepAsBackup(path, backupPath);
            MoveInPlace(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        // A failed directory sync leaves the data safe against a crash, only not against a power cut; not worth failing the save.
        UnixFileCalls.TrySyncDirectory(directory, out _);
    }

    /// <summary>Writes and syncs the new bytes under a temporary name beside <paramref name="path"/> and returns that name.</summary>
    private static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempPathFor(path);
        FileStream stream = CreateTemporary(ref temp);
        try
        {
            using (stream)
            {
                Fault?.Invoke(Step.Write);
                stream.Write(bytes);
                Fault?.Invoke(Step.Sync);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file on a full disk would keep the space the next try needs.
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>
    /// A new, empty temporary file. What a crash left under the usual name is removed first; a link there is removed,
    /// never followed (creating with CreateNew refuses to go through a link). When something that cannot be removed
    /// is in the way (a folder, an immutable file), a name of its own is used instead.
    /// </summary>
    private static FileStream CreateTemporary(ref string temp)
    {
        TryDelete(temp);
        try
        {
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && Occupied(temp))
        {
            temp = string.Concat(temp, "-", Guid.NewGuid().ToString("N").AsSpan(0, 8));
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
        }
    }

    /// <summary>Renames the temporary file over <paramref name="path"/>; a folder in the way is moved aside first.</summary>
    private static void MoveInPlace(string temp, string path)
    {
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException) when (Directory.Exists(path) && !IsLink(path))
        {
            string aside = SettingsFileLoader.AsideName(path);
            Directory.Move(path, aside);
            Log.Warning($"A folder was in the place of {path}; moved it to {aside}.");
            File.Move(temp, path, overwrite: true);
        }
    }

    // A hard link takes no copy and needs no sync of its own: it names the old file's data, already on disk,
    // and the directory sync after the rename makes the new name durable.
    private static string TryKeepAsBackup(string path, string backupPath)
    {
        try
        {
            if (Directory.Exists(backupPath) && !IsLink(backupPath))
                return "a folder is in its place";
            File.Delete(backupPath);
            if (UnixFileCalls.TryHardLink(path, backupPath))
                return "";

            // Folders without hard links (some removable drives): copy through a temporary file instead.
            string temp = TempPathFor(backupPath);
            TryDelete(temp);
            File.Copy(path, temp, overwrite: false);
            using (var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                stream.Flush(flushToDisk: true);
            File.Move(temp, backupPath, overwrite: true);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LogText.Reason(e);
        }
    }

    private static bool Occupied(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            // Deletes a file or a link (not what it points to); a folder or an immutable file stays.
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
