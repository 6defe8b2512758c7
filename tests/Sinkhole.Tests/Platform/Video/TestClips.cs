using System.Diagnostics;
using Sinkhole.Tests.Support;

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

    /// <summary>Twenty seconds of 640 x 360 whose picture data is all zero: the headers read, no frame ever decodes.</summary>
    public static string NoFrame => Path.Combine(Folder.Value, "noframe.mp4");

    /// <summary><see cref="Moving"/> (64 x 48) with rotation metadata of a quarter turn: shown 48 x 64.</summary>
    public static string Rotated => Path.Combine(Folder.Value, "rotated.mp4");

    /// <summary>The smallest clip played: 1 x 1, one frame a second, three seconds, red.</summary>
    public static string Tiny => Path.Combine(Folder.Value, "tiny.mkv");

    /// <summary>The largest clip played: 1920 x 1080 at 60 frames a second, one second.</summary>
    public static string FullHd60 => Path.Combine(Folder.Value, "fullhd60.mp4");

    /// <summary>A little over the largest size: 1922 x 1080.</summary>
    public static string TooLarge => Path.Combine(Folder.Value, "toolarge.mp4");

    /// <summary>Faster than the fastest rate played: 64 x 48 at 120 frames a second.</summary>
    public static string TooFast => Path.Combine(Folder.Value, "toofast.mp4");

    private static string Make()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-clips-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string moving = Path.Combine(dir, "moving.mp4");
        Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=64x48:rate=24", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100",
            "-t", "1", "-map", "0:v", "-map", "1:a", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", moving);
        File.Copy(moving, Path.Combine(dir, "-i clip.mp4"), overwrite: true);
        File.WriteAllBytes(Path.Combine(dir, "garbage.mp4"), "this is not a video at all"u8.ToArray());
        Ffmpeg("-i", moving, "-c", "copy", "-metadata:s:v:0", "rotate=90", Path.Combine(dir, "rotated.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "color=c=red:s=2x2:r=1", "-t", "3", "-vf", "scale=1:1", "-c:v", "ffv1", Path.Combine(dir, "tiny.mkv"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=1920x1080:rate=60", "-t", "1", "-c:v", "libx264", "-preset", "ultrafast",
            "-pix_fmt", "yuv420p", Path.Combine(dir, "fullhd60.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=1922x1080:rate=24", "-frames:v", "2", "-c:v", "libx264", "-preset", "ultrafast",
            "-pix_fmt", "yuv420p", Path.Combine(dir, "toolarge.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=64x48:rate=120", "-t", "1", "-c:v", "libx264", "-pix_fmt", "yuv420p", Path.Combine(dir, "toofast.mp4"));
        string source = Path.Combine(dir, "noframe-source.mp4");
        Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=640x360:rate=30", "-t", "20", "-c:v", "libx264", "-preset", "ultrafast",
            "-pix_fmt", "yuv420p", "-movflags", "+faststart", source);
        File.WriteAllBytes(Path.Combine(dir, "noframe.mp4"), ZeroPictureData(File.ReadAllBytes(source)));
        return dir;
    }

    /// <summary>The file with the payload of its top-level 'mdat' box zeroed: every header stays, no picture decodes.</summary>
    private static byte[] ZeroPictureData(byte[] mp4)
    {
        int at = 0;
        while (at + 8 <= mp4.Length)
        {
            int size = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(mp4.AsSpan(at));
            if (mp4.AsSpan(at + 4, 4).SequenceEqual("mdat"u8))
            {
                Array.Clear(mp4, at + 8, Math.Min(size, mp4.Length - at) - 8);
                return mp4;
            }
            if (size < 8)
                break;
            at += size;
        }
        throw new InvalidOperationException("no mdat box in the clip");
    }

    private static void Ffmpeg(params string[] args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-nostdin", "-loglevel", "error", "-y" })
            info.ArgumentList.Add(a);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg could not make a test clip: " + errors);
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
    public const string Missing = "needs the ffmpeg and ffprobe programs (Debian package ffmpeg; scripts/test.sh installs it)";

    public NeedsFfmpegFactAttribute()
    {
        if (!TestClips.HaveFfmpeg)
            Skip = Missing;
    }
}

/// <summary>A table of cases that run the ffmpeg programs: skipped like <see cref="NeedsFfmpegFactAttribute"/>.</summary>
internal sealed class NeedsFfmpegTheoryAttribute : TheoryAttribute
{
    public NeedsFfmpegTheoryAttribute()
    {
        if (!TestClips.HaveFfmpeg)
            Skip = NeedsFfmpegFactAttribute.Missing;
    }
}

/// <summary>A test that opens a window and runs the ffmpeg programs: skipped, saying which is missing.</summary>
internal sealed class NeedsDisplayAndFfmpegFactAttribute : FactAttribute
{
    public NeedsDisplayAndFfmpegFactAttribute() => Skip = new NeedsDisplayFactAttribute().Skip ?? new NeedsFfmpegFactAttribute().Skip;
}

/// <summary>A table of cases that open a window and run the ffmpeg programs: skipped, saying which is missing.</summary>
internal sealed class NeedsDisplayAndFfmpegTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayAndFfmpegTheoryAttribute() => Skip = new NeedsDisplayFactAttribute().Skip ?? new NeedsFfmpegFactAttribute().Skip;
}

/// <summary>
/// A test that opens a window, runs the ffmpeg programs and presses the mouse in the window as a player does (X
/// input through xdotool): skipped, saying which is missing.
/// </summary>
internal sealed class NeedsRealInputFactAttribute : FactAttribute
{
    public NeedsRealInputFactAttribute() =>
        Skip = new NeedsDisplayFactAttribute().Skip ?? new NeedsFfmpegFactAttribute().Skip
            ?? new NeedsXdotoolFactAttribute().Skip;
}
