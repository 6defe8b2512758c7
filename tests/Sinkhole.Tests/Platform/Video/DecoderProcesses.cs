namespace Sinkhole.Tests.Platform.Video;

/// <summary>Looks at the machine's process table for ffmpeg programs (Linux /proc).</summary>
internal static class DecoderProcesses
{
    /// <summary>Whether the process lives and is not a zombie.</summary>
    public static bool IsRunning(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            int close = stat.LastIndexOf(')');
            return close > 0 && close + 2 < stat.Length && stat[close + 2] != 'Z';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Ids of live ffmpeg processes whose parent is this test process.</summary>
    public static IReadOnlyList<int> ChildrenOfThisProcess()
    {
        var found = new List<int>();
        int me = Environment.ProcessId;
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                if (open < 0 || close < open)
                    continue;
                string name = stat[(open + 1)..close];
                string[] rest = stat[(close + 2)..].Split(' ');
                if (name is "ffmpeg" or "ffprobe" && rest[0] != "Z" && int.Parse(rest[1]) == me)
                    found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // Gone while we looked.
            }
        }
        return found;
    }
}
