using System.ComponentModel;
using System.Diagnostics;

namespace Sinkhole.Platform.Video;

/// <summary>Runs ffprobe on a file and reads its answer: the clip's shape, or why it is not a clip the player takes.</summary>
internal static class VideoClipProbe
{
    /// <summary>Longest a probe may take; a file that keeps ffprobe busy longer is refused.</summary>
    public const int TimeoutMs = VideoClipCheck.TimeLimitMs;

    /// <summary>Probes <paramref name="fullPath"/>: the clip, or null with the reason in <paramref name="problem"/>. Blocking; any thread.</summary>
    public static VideoProbe? Run(string ffprobe, string fullPath, out string problem, out bool couldNotRun)
    {
        couldNotRun = false;
        using var p = new Process { StartInfo = FfmpegCommands.Probe(ffprobe, fullPath) };
        try
        {
            DecoderLauncher.Start(p);
            p.StandardInput.Close();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            couldNotRun = true;
            problem = $"cannot run '{ffprobe}': {e.Message}";
            return null;
        }
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeoutMs))
        {
            try
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(1000);
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception)
            {
                // Ended meanwhile.
            }
            problem = "ffprobe did not answer in time";
            return null;
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || !VideoProbe.TryParse(output.Result, out VideoProbe probe))
        {
            problem = FirstLine(errors.Result) is { Length: > 0 } why ? why : "no picture stream in the file";
            // The launch's wrappers report a program they cannot start with the shell's exit codes.
            couldNotRun = p.ExitCode is 126 or 127;
            return null;
        }
        if (probe.Refusal() is string refused)
        {
            problem = refused;
            return null;
        }
        problem = "";
        return probe;
    }

    /// <summary>The check of <see cref="IVideoDecoding.Check"/>.</summary>
    public static VideoClipCheck Check(string ffprobe, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return VideoClipCheck.Refused(e.Message);
        }
        if (!File.Exists(full))
            return VideoClipCheck.Refused("no such file");
        VideoProbe? probe = Run(ffprobe, full, out string problem, out bool couldNotRun);
        if (probe is not null)
            return VideoClipCheck.Accepted;
        return couldNotRun ? VideoClipCheck.Unchecked(problem) : VideoClipCheck.Refused(problem);
    }

    internal static string FirstLine(string text)
    {
        foreach (string line in text.Split('\n'))
        {
            string t = line.Trim();
            if (t.Length > 0)
                return t.Length > 200 ? t[..200] : t;
        }
        return "";
    }
}
