namespace Sinkhole.Service;

/// <summary>
/// Where ASP.NET Core buffers a large form (an uploaded video) while it is read: a folder of the data folder
/// instead of the system's temporary one, so a service killed in the middle of an upload leaves nothing behind
/// elsewhere; what a killed run left there is removed at the next start.
/// </summary>
public static class UploadBuffers
{
    public const string FolderName = "upload-buffers";

    /// <summary>Makes the folder, empties it of a previous run's buffers and has the process buffer there.</summary>
    /// <remarks>Once per process, before the service starts: the framework reads the setting once.</remarks>
    public static string Use(string dataFolder, ILogger? log = null)
    {
        string folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        Directory.CreateDirectory(folder);
        int swept = Sweep(folder, "*");
        if (swept > 0)
            log?.LogInformation("removed {Count} upload buffers a previous run left", swept);
        Environment.SetEnvironmentVariable("ASPNETCORE_TEMP", folder);
        return folder;
    }

    /// <summary>Deletes the files of a folder that match; answers how many went.</summary>
    public static int Sweep(string folder, string pattern)
    {
        int swept = 0;
        if (!Directory.Exists(folder))
            return 0;
        foreach (string file in Directory.EnumerateFiles(folder, pattern))
        {
            try
            {
                File.Delete(file);
                swept++;
            }
            catch (IOException)
            {
                // in use by another instance on the same folder: it is that one's to remove
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return swept;
    }
}
