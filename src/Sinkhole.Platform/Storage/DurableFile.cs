namespace Sinkhole.Platform.Storage;

/// <summary>
/// Replaces a file so that, whenever the process dies or the power goes, the path holds either the old
/// complete file or the new complete file, never a mix. The new bytes go to a temporary file in the same
/// folder, reach the disk, and are renamed over the old file in one step; the folder is then synced so
/// the rename itself is on disk. The old file can be kept under a second name first, as a backup.
/// </summary>
internal static class DurableFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. When <paramref name="backupPath"/> is given and
    /// the current file exists, the current file becomes the backup. Throws IOException or
    /// UnauthorizedAccessException when the disk refuses; the file at <paramref name="path"/> is then unchanged.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        string directory = Path.GetDirectoryName(path)!;
        string temp = TempPathFor(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        if (backupPath != null && File.Exists(path))
            KeepAsBackup(path, backupPath);

        File.Move(temp, path, overwrite: true);
        // A failed directory sync leaves the data safe against a crash, only not against a power cut; not worth failing the save.
        UnixFileCalls.TrySyncDirectory(directory, out _);
    }

    // A hard link takes no copy and needs no sync of its own: it names the old file's data, already on disk,
    // and the directory sync after the rename makes the new name durable.
    private static void KeepAsBackup(string path, string backupPath)
    {
        File.Delete(backupPath);
        if (UnixFileCalls.TryHardLink(path, backupPath))
            return;

        // Folders without hard links (some removable drives): copy through a temporary file instead.
        string temp = TempPathFor(backupPath);
        File.Copy(path, temp, overwrite: true);
        using (var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            stream.Flush(flushToDisk: true);
        File.Move(temp, backupPath, overwrite: true);
    }
}
