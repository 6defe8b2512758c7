using Sinkhole.Platform.Storage;

namespace Sinkhole.Platform.Content;

/// <summary>
/// Text resources by path ("Levels/1005"), read from the Resources folder shipped beside the executable
/// (a file "Resources/Levels/1005.txt"). Missing resources read as null; reads are cached.
/// </summary>
public static class TextResources
{
    /// <summary>Largest resource read, far above any shipped text (stages are under 20 KB).</summary>
    public const int MaxResourceBytes = 4 * 1024 * 1024;

    private static readonly Dictionary<string, string?> Cache = [];

    /// <summary>The folder holding the resources; defaults to "Resources" beside the executable.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string? Load(string path)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out string? cached))
                return cached;
            string? text = Read(path);
            Cache[path] = text;
            return text;
        }
    }

    public static bool Exists(string path) => Load(path) is not null;

    /// <summary>Forgets cached reads (the files changed on disk).</summary>
    public static void ClearCache()
    {
        lock (Cache)
            Cache.Clear();
    }

    private static string? Read(string path)
    {
        // Resource paths are plain names below the root; anything that climbs out is refused.
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            return null;
        string file = Path.Combine(Root, path + ".txt");
        // Only a regular file, and only so much of it: a stage text is a few kilobytes.
        OutsideFileStatus status = OutsideFile.TryReadText(file, MaxResourceBytes, out string text, out string problem);
        if (status == OutsideFileStatus.Refused)
            Diagnostics.Log.Warning($"resource '{path}' unreadable: {problem}.");
        return status == OutsideFileStatus.Read ? text : null;
    }
}
