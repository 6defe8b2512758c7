using System.Globalization;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Stats;

/// <summary>
/// Batches not yet taken by the service, one file each in a folder of the data directory, oldest first. Bounded:
/// past <see cref="MaxFiles"/> the oldest are dropped. A batch is written whole (to a temporary name, then renamed),
/// so a killed game leaves no half a batch; a file that cannot be read is dropped. A full or read-only disk only
/// costs the statistics: play goes on.
/// </summary>
public sealed class StatsQueue(string folder)
{
    public const string FolderName = "stats-queue";
    public const int MaxFiles = 64;

    private long _next = -1;

    public string Folder => folder;

    public IReadOnlyList<string> Files()
    {
        try
        {
            if (!Directory.Exists(folder))
                return [];
            return [.. Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public bool Add(byte[] batch)
    {
        try
        {
            Directory.CreateDirectory(folder);
            IReadOnlyList<string> files = Files();
            if (_next < 0)
                _next = files.Count == 0 ? 1 : long.Parse(Path.GetFileNameWithoutExtension(files[^1]), CultureInfo.InvariantCulture) + 1;
            string path = Path.Combine(folder, _next.ToString("D12", CultureInfo.InvariantCulture) + ".json");
            _next++;
            string temporary = path + ".part";
            File.WriteAllBytes(temporary, batch);
            File.Move(temporary, path, overwrite: true);
            for (int i = 0; i <= files.Count - MaxFiles; i++)
                Remove(files[i]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            Log.Warning($"statistics: a batch could not be kept for later: {e.Message}");
            return false;
        }
    }

    public byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Remove(path);
            return null;
        }
    }

    public void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"statistics: cannot remove '{path}': {e.Message}");
        }
    }

    public void Clear()
    {
        foreach (string path in Files())
            Remove(path);
    }
}
