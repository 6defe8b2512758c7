using System.Globalization;

namespace Sinkhole.Platform.Storage;

/// <summary>What reading one settings file gave: nothing there, its entries, or why it cannot be used.</summary>
internal readonly record struct SettingsFileRead(bool Exists, List<SettingEntry>? Entries, string Problem)
{
    public bool IsGood => Entries != null;

    public static SettingsFileRead From(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return Bad("it is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists)
                return new SettingsFileRead(false, null, "");
            if (info.Length > SettingsFileFormat.MaxFileBytes)
                return Bad(string.Create(CultureInfo.InvariantCulture, $"it is far too large ({info.Length} bytes)"));

            byte[] bytes = File.ReadAllBytes(path);
            return SettingsFileFormat.TryRead(bytes, out List<SettingEntry> entries, out string problem)
                ? new SettingsFileRead(true, entries, "")
                : Bad(problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Bad($"it cannot be read ({e.Message})");
        }
    }

    private static SettingsFileRead Bad(string problem) => new(true, null, problem);
}
