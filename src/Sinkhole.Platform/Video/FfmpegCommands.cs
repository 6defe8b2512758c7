using System.Diagnostics;
using System.Globalization;

namespace Sinkhole.Platform.Video;

/// <summary>
/// The command lines of the ffmpeg programs, as argument lists (never through a shell). The file is always the
/// last input, as a full path behind the <c>file:</c> protocol, so no file name can read as an option or pull in
/// another protocol; the allowed protocols and container formats are pinned too, so a playlist or a concat list
/// posing as a video cannot make the decoder open anything but the given file.
/// </summary>
internal static class FfmpegCommands
{
    /// <summary>Containers a promotional clip comes in; anything else is refused by the demuxer.</summary>
    public const string Formats = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm";

    public static string FileInput(string fullPath) => "file:" + fullPath;

    public static ProcessStartInfo Probe(string program, string fullPath) => Build(program,
        "-v", "error",
        "-protocol_whitelist", "file",
        "-format_whitelist", Formats,
        "-show_entries", VideoProbe.Entries,
        "-of", "default=noprint_wrappers=1",
        FileInput(fullPath));

    public static ProcessStartInfo Frames(string program, string fullPath, bool loop, int width, int height)
    {
        ProcessStartInfo info = Build(program, Head(loop));
        info.ArgumentList.Add("-i");
        info.ArgumentList.Add(FileInput(fullPath));
        foreach (string a in new[] { "-map", "0:v:0", "-an", "-sn", "-f", "rawvideo", "-pix_fmt", "rgba", "-s",
                     string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"), "pipe:1" })
            info.ArgumentList.Add(a);
        return info;
    }

    public static ProcessStartInfo Sound(string program, string fullPath, bool loop)
    {
        ProcessStartInfo info = Build(program, Head(loop));
        info.ArgumentList.Add("-i");
        info.ArgumentList.Add(FileInput(fullPath));
        foreach (string a in new[] { "-map", "0:a:0", "-vn", "-sn", "-f", "s16le", "-ac",
                     IVideoStream.AudioChannels.ToString(CultureInfo.InvariantCulture), "-ar",
                     IVideoStream.AudioSampleRate.ToString(CultureInfo.InvariantCulture), "pipe:1" })
            info.ArgumentList.Add(a);
        return info;
    }

    private static string[] Head(bool loop) => loop
        ? ["-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file", "-format_whitelist", Formats, "-stream_loop", "-1"]
        : ["-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file", "-format_whitelist", Formats];

    private static ProcessStartInfo Build(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string a in args)
            info.ArgumentList.Add(a);
        return info;
    }
}
