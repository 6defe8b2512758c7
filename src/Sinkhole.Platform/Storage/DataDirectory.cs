namespace Sinkhole.Platform.Storage;

/// <summary>Where the game keeps its settings, log and caches on this machine.</summary>
public static class DataDirectory
{
    public const string FolderName = "sinkhole";

    /// <summary>
    /// The folder this run keeps its files in (the app's persistent data directory), set by the launcher once it is
    /// resolved, or by a test; "" until then. Caches and downloads live below it. Main thread.
    /// </summary>
    public static string Current { get; set; } = "";

    /// <summary>
    /// The folder given on the command line, else <c>$XDG_DATA_HOME/sinkhole</c>, else <c>~/.local/share/sinkhole</c>;
    /// created when missing. Throws IOException with a readable message when it cannot be created.
    /// </summary>
    public static string Resolve(string? dataDirOption)
    {
        if (!TryResolve(dataDirOption, out string path, out string message))
            throw new IOException(message);
        return path;
    }

    /// <summary>As <see cref="Resolve"/>, but reports a folder that cannot be created through <paramref name="message"/>.</summary>
    public static bool TryResolve(string? dataDirOption, out string path, out string message)
    {
        path = Choose(
            dataDirOption,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(path);
            message = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            message = $"Cannot create the data directory {path}: {e.Message}";
            return false;
        }
    }

    /// <summary>The folder to use, as a full path, without touching the disk.</summary>
    internal static string Choose(string? dataDirOption, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        // The base directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, FolderName));
        return Path.GetFullPath(Path.Combine(string.IsNullOrEmpty(home) ? "." : home, ".local", "share", FolderName));
    }
}
