using System.Text;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// Files the game writes for the player (stage texts), replaced as the settings file is: the new text goes to a
/// temporary file beside the target, reaches the disk, and is renamed over the old file in one step, so a crash or a
/// full disk leaves either the old complete file or the new one.
/// </summary>
public static class SafeFile
{
    /// <summary>Writes <paramref name="text"/> as UTF-8 to <paramref name="path"/>, creating its folder; false with a reason when it could not be saved.</summary>
    public static bool TryWriteText(string path, string text, out string problem)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            DurableFile.Replace(Path.GetFullPath(path), Encoding.UTF8.GetBytes(text), backupPath: null, out _);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = LogText.Reason(e);
            return false;
        }
    }
}
