/*
 * Reads a file's bytes, parses them and folds both outcomes into one value, by which
 * SettingsFileLoader picks the file, its backup or defaults.
 */
namespace Sinkhole.Platform.Storage;

/// <summary>What reading one settings file gave: nothing there, its entries, or why it cannot be used.</summary>
internal readonly record struct SettingsFileRead(bool Exists, List<SettingEntry>? Entries, string Problem)
{
    /// <summary>
    /// An empty list still counts as good; null marks a missing or unusable file.
    /// </summary>
    public bool IsGood => Entries != null;

    public static SettingsFileRead From(string path)
    {
        return OutsideFile.TryReadBytes(path, SettingsFileFormat.MaxFileBytes, out byte[] bytes, out string problem) switch
        {
            OutsideFileStatus.Missing => new SettingsFileRead(false, null, ""),
            OutsideFileStatus.Refused => Bad(problem),
            _ => SettingsFileFormat.TryRead(bytes, out List<SettingEntry> entries, out string bad)
                ? new SettingsFileRead(true, entries, "")
                : Bad(bad),
        };
    }

    /// <summary>
    /// Exists is true even for a refused read, which makes the loader set that path aside.
    /// </summary>
    private static SettingsFileRead Bad(string problem) => new(true, null, problem);
}
