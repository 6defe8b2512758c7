using System.Globalization;

namespace Sinkhole.Service;

/// <summary>How many files (sockets included) this process may hold open: the soft limit, read at start.</summary>
public static class ProcessFileLimit
{
    /// <summary>Assumed where the limit cannot be read: the usual desktop default.</summary>
    public const long Fallback = 1024;

    /// <summary>The soft "Max open files" of /proc/self/limits ("unlimited" reads as a large number).</summary>
    public static long Read()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                string soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return soft == "unlimited" ? int.MaxValue
                    : long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out long limit) ? limit : Fallback;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Fallback;
    }

    /// <summary>
    /// Connections the service takes at once: half of what is left of the limit after 128 files for the runtime,
    /// the database (SQLite holds three files a connection) and the videos being sent, at least 16. At the common
    /// limit of 1,024 that is 448.
    /// </summary>
    public static int ConnectionCap(long fileLimit) => (int)Math.Clamp((fileLimit - 128) / 2, 16, 100_000);
}
