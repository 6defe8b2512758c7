namespace Sinkhole.Platform.Content;

/// <summary>
/// Text resources by path ("Levels/1005"), read from the Resources folder shipped beside the executable
/// (a file "Resources/Levels/1005.txt"). Missing resources read as null; reads are cached.
/// </summary>
public static class TextResources
{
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
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Log.Warning($"resource '{path}' unreadable: {e.Message}");
            return null;
        }
    }
}
