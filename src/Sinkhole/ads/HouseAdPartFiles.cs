using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Ads;

/// <summary>
/// The temporary files of downloads in flight. A game that stops during a download (a stop signal, the window
/// closed) removes them on its way out, so no half video waits for the next online launch. Any thread.
/// </summary>
internal static class HouseAdPartFiles
{
    private static readonly HashSet<string> InFlight = new(StringComparer.Ordinal);

    static HouseAdPartFiles() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();

    public static void Add(string path)
    {
        lock (InFlight)
            InFlight.Add(path);
    }

    /// <summary>Deletes the file (when it is there) and forgets it.</summary>
    public static void Discard(string path)
    {
        lock (InFlight)
            InFlight.Remove(path);
        Delete(path);
    }

    /// <summary>Forgets the file: it has been renamed into the cache.</summary>
    public static void Forget(string path)
    {
        lock (InFlight)
            InFlight.Remove(path);
    }

    public static IReadOnlyCollection<string> Snapshot()
    {
        lock (InFlight)
            return [.. InFlight];
    }

    private static void RemoveAll()
    {
        string[] left;
        lock (InFlight)
        {
            left = [.. InFlight];
            InFlight.Clear();
        }
        foreach (string path in left)
            Delete(path);
    }

    private static void Delete(string path)
    {
        try
        {
            // Also when its folder never came to be (a reply refused before its first byte was written).
            if (!File.Exists(path))
                return;
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"house ads: cannot remove {path}: {e.Message}");
        }
    }
}
