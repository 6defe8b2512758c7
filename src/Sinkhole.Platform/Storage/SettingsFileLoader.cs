using System.Globalization;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// Loads the settings file, falling back to its backup. A file that cannot be used is renamed aside
/// (<c>prefs.txt.damaged-20250101-120000</c>) so it can be looked at later and is never taken for good data
/// again; whatever happened is told in a single log line.
/// </summary>
internal static class SettingsFileLoader
{
    public static string BackupPathFor(string path) => path + ".bak";

    /// <summary>
    /// The entries to start with, and whether the file at <paramref name="path"/> is known to be good
    /// (only then may a later save turn it into the backup).
    /// </summary>
    public static List<SettingEntry> Load(string path, out bool fileIsGood)
    {
        SettingsFileRead primary = SettingsFileRead.From(path);
        fileIsGood = primary.IsGood;
        if (primary.IsGood)
            return primary.Entries!;

        string backupPath = BackupPathFor(path);
        string primaryPart = primary.Exists
            ? $"Settings file {path} is damaged: {primary.Problem}; {SetAside(path)}"
            : $"Settings file {path} is missing";

        SettingsFileRead backup = SettingsFileRead.From(backupPath);
        if (backup.IsGood)
        {
            Log.Warning($"{primaryPart}; loaded the backup {backupPath}.");
            return backup.Entries!;
        }
        if (backup.Exists)
        {
            Log.Error($"{primaryPart}; the backup is damaged too: {backup.Problem}; {SetAside(backupPath)}; starting from default settings.");
            return [];
        }
        if (primary.Exists)
            Log.Error($"{primaryPart}; there is no backup, starting from default settings.");
        // Neither file: a first launch, nothing to say.
        return [];
    }

    /// <summary>A free name beside <paramref name="path"/> to keep what was found there (<c>prefs.txt.damaged-20250101-120000</c>).</summary>
    public static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    private static string SetAside(string path)
    {
        string aside = AsideName(path);
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            return $"kept it as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({e.Message})";
        }
    }
}
