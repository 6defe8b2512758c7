using System.Diagnostics;

namespace Sinkhole.Tests.Platform.Video;

/// <summary>Small clips made once per test run with ffmpeg's test sources, in a folder of their own.</summary>
internal static class TestClips
{
    private static readonly Lazy<string> Folder = new(Make);

    public static bool HaveFfmpeg => Which("ffmpeg") && Which("ffprobe");

    /// <summary>One second, 64 x 48 at 24 frames a second, with a sine tone.</summary>
    public static string Moving => Path.Combine(Folder.Value, "moving.mp4");

    /// <summary>The same clip under a name that reads like an option.</summary>
    public static string DashName => Path.Combine(Folder.Value, "-i clip.mp4");

    /// <summary>Bytes that are no video.</summary>
    public static string Garbage => Path.Combine(Folder.Value, "garbage.mp4");

    private static string Make()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-clips-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string moving = Path.Combine(dir, "moving.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-nostdin", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=64x48:rate=24",
                     "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100", "-t", "1", "-map", "0:v", "-map", "1:a",
                     "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", moving })
            info.ArgumentList.Add(a);
        using (Process p = Process.Start(info)!)
        {
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException("ffmpeg could not make the test clip");
        }
        File.Copy(moving, Path.Combine(dir, "-i clip.mp4"), overwrite: true);
        File.WriteAllBytes(Path.Combine(dir, "garbage.mp4"), "this is not a video at all"u8.ToArray());
        return dir;
    }

    private static bool Which(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
                return true;
        }
        return false;
    }
}

/// <summary>A test that runs the ffmpeg programs: skipped, saying why, when they are not installed.</summary>
internal sealed class NeedsFfmpegFactAttribute : FactAttribute
{
    public NeedsFfmpegFactAttribute()
    {
        if (!TestClips.HaveFfmpeg)
            Skip = "needs the ffmpeg and ffprobe programs (Debian package ffmpeg; scripts/test.sh installs it)";
    }
}
