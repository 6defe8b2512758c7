using Sinkhole.App;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Editor;

/// <summary>
/// The player's stage files: read with a size cap, written through the crash-safe replace, and kept by default in
/// the data directory's <c>stages/</c> folder under names the player types (plain file names only).
/// </summary>
public static class StageFiles
{
    public const string FolderName = "stages";
    public const string Extension = ".txt";
    public const int MaxNameLength = 60;

    /// <summary>Far above a full stage (2,000 records of some 50 characters).</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static string Folder => Path.Combine(DataDirectory.Current, FolderName);

    /// <summary>
    /// The path in <see cref="Folder"/> for a typed name (".txt" added when missing), or null with a reason when the
    /// name is not a plain file name: letters, digits, spaces, '-' and '_', not starting with a dot or a space.
    /// </summary>
    public static string? PathForName(string name, out string why)
    {
        string trimmed = name.Trim();
        if (trimmed.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            trimmed = trimmed[..^Extension.Length];
        if (trimmed.Length == 0)
        {
            why = "type a name first";
            return null;
        }
        if (trimmed.Length > MaxNameLength)
        {
            why = $"a name has at most {MaxNameLength} letters";
            return null;
        }
        foreach (char c in trimmed)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_'))
            {
                why = $"'{c}' cannot be in a name: use letters, digits, spaces, - and _";
                return null;
            }
        }
        why = "";
        return Path.Combine(Folder, trimmed + Extension);
    }

    public static bool TryRead(string path, out string text, out string problem)
    {
        if (OutsideFile.TryReadText(path, MaxBytes, out text, out problem) == OutsideFileStatus.Read)
            return true;
        text = "";
        return false;
    }

    /// <summary>Writes the blocks as a stage text and reports <c>stageSaved</c>; false (logged) when the disk refused it.</summary>
    public static bool TrySave(string path, IReadOnlyCollection<EditorBlock> blocks, out string problem)
    {
        string text = StageText.Write(blocks);
        if (!SafeFile.TryWriteText(path, text, out problem))
        {
            Log.Error($"editor: the stage could not be saved to {path}: {problem}; the file there is as it was.");
            return false;
        }
        Log.Info($"editor: saved {blocks.Count} blocks to {path}.");
        EventStream.Emit(EventNames.StageSaved, ("path", path), ("records", blocks.Count));
        return true;
    }

    /// <summary>The stage files in <see cref="Folder"/>, by name.</summary>
    public static List<string> List()
    {
        try
        {
            if (!Directory.Exists(Folder))
                return [];
            return [.. Directory.EnumerateFiles(Folder, "*" + Extension).Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: the stages folder {Folder} cannot be listed: {LogText.Reason(e)}.");
            return [];
        }
    }
}
