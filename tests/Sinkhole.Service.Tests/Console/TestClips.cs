using System.Diagnostics;

namespace Sinkhole.Service.Tests.Console;

/// <summary>Short clips made by ffmpeg from its own test pattern, once per test run, for the upload checks.</summary>
public static class TestClips
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "sinkhole-console-clips-" + Environment.ProcessId);
    private static readonly SemaphoreSlim Making = new(1, 1);

    static TestClips() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    };

    /// <summary>A clip of the given size, rate and length (H.264 in MP4 unless <paramref name="codec"/> says otherwise).</summary>
    public static async Task<string> Make(string name, int width = 320, int height = 240, int fps = 24, double seconds = 1, string codec = "libx264")
    {
        string path = Path.Combine(Folder, name);
        await Making.WaitAsync();
        try
        {
            if (File.Exists(path))
                return path;
            Directory.CreateDirectory(Folder);
            var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i",
                         FormattableString.Invariant($"testsrc=size={width}x{height}:rate={fps}:duration={seconds}"),
                         "-c:v", codec, "-pix_fmt", "yuv420p", path })
                info.ArgumentList.Add(a);
            using Process ffmpeg = Process.Start(info)!;
            Task<string> errors = ffmpeg.StandardError.ReadToEndAsync();
            await ffmpeg.WaitForExitAsync();
            Assert.True(ffmpeg.ExitCode == 0, "ffmpeg could not make the test clip: " + await errors);
            return path;
        }
        finally
        {
            Making.Release();
        }
    }

    /// <summary>A file with a video's name and no video in it.</summary>
    public static string NotAVideo(string name)
    {
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, name);
        File.WriteAllText(path, "this is a text file with a video's name\n");
        return path;
    }
}
