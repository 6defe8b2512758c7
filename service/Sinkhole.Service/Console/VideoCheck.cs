/*
 * Decides in two stages whether a file is an acceptable clip. CheckAsync runs ffprobe on it and
 * turns a failed start, a timeout or a nonzero exit code into a reason. Judge then tests the JSON
 * answer for container, streams, codecs, frame size, frame rate and length, and stops at the first
 * failure. Judge needs no process, so it can be run on a JSON text alone. A result holds either a
 * clip and an empty reason, or no clip and the reason.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// Whether an uploaded file is a clip the game's player decodes: asks ffprobe (no shell; the file behind the
/// <c>file:</c> protocol, with the same allowed protocols and containers as the game's decoder) and holds its
/// answer to the limits below. A file that fails gets the reason, in words an operator can act on.
/// </summary>
public sealed class VideoCheck(string ffprobeProgram)
{
    /// <summary>Containers the game's decoder opens; ffprobe refuses any other.</summary>
    public const string Formats = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm";

    public const int MaxLongSide = 1920;
    public const int MaxShortSide = 1080;
    public const double MaxFrameRate = 60;
    public const double MaxSeconds = 60;

    /// <summary>Picture codecs a phone's player and a browser's preview both decode.</summary>
    public static readonly IReadOnlySet<string> VideoCodecs = new HashSet<string>(StringComparer.Ordinal) { "h264", "vp8", "vp9", "av1" };

    public static readonly IReadOnlySet<string> AudioCodecs = new HashSet<string>(StringComparer.Ordinal) { "aac", "mp3", "opus", "vorbis" };

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    /// <summary>What the accepted clip is, for the page.</summary>
    public readonly record struct Clip(string Container, string Codec, int Width, int Height, double FrameRate, double Seconds, bool HasSound)
    {
        /// <summary>
        /// Reads like "h264 in MP4, 1280x720, 29.97 fps, 12.5 s, with sound"; the invariant culture
        /// keeps the decimal point whatever the server's language.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Codec} in {Container}, {Width}x{Height}, {FrameRate:0.##} fps, {Seconds:0.0} s{(HasSound ? ", with sound" : "")}");
    }

    /// <summary>Checks the file at <paramref name="fullPath"/>; answers the clip, or null and the reason.</summary>
    public async Task<(Clip? Clip, string Reason)> CheckAsync(string fullPath, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(ffprobeProgram)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // Each item is passed as one argument, so a path with spaces needs no quoting. The level
        // "error" limits what ffprobe writes to standard error, whose first line is quoted in the
        // refusal.
        foreach (string a in new[] { "-v", "error", "-protocol_whitelist", "file", "-format_whitelist", Formats,
                     "-print_format", "json", "-show_entries",
                     "format=format_name,duration:stream=codec_type,codec_name,width,height,avg_frame_rate,r_frame_rate:stream_disposition=attached_pic",
                     "file:" + Path.GetFullPath(fullPath) })
            info.ArgumentList.Add(a);

        Process process;
        try
        {
            // Start may return null when no process was started; the throw gives that case the
            // same answer as a program that is missing.
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (null, "The video checker (ffprobe) could not be started on the server, so no video can be accepted now.");
        }
        using (process)
        {
            // Gives ffprobe the end of its input at once, so it cannot sit waiting for any.
            process.StandardInput.Close();
            // Both outputs are read while the process runs: a child that fills a pipe nobody reads
            // blocks and does not exit.
            Task<string> output = process.StandardOutput.ReadToEndAsync(cancel);
            Task<string> errors = process.StandardError.ReadToEndAsync(cancel);
            // Fires when the caller cancels or the deadline passes, whichever is first; both end
            // in the catch below.
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            deadline.CancelAfter(Deadline);
            try
            {
                await process.WaitForExitAsync(deadline.Token);
                await Task.WhenAll(output, errors);
            }
            catch (OperationCanceledException)
            {
                // Disposing a Process does not end the program behind it, so it is killed here.
                process.Kill(entireProcessTree: true);
                return (null, "The video checker took too long over this file.");
            }
            if (process.ExitCode != 0)
                return (null, "The file is not a video the game can play (ffprobe: " + FirstLine(errors.Result) + ").");
            return Judge(output.Result);
        }
    }

    /// <summary>Holds ffprobe's JSON answer to the limits.</summary>
    public static (Clip? Clip, string Reason) Judge(string probeJson)
    {
        JsonElement root;
        try
        {
            root = JsonDocument.Parse(probeJson).RootElement;
        }
        catch (JsonException)
        {
            return (null, "The video checker gave an answer that could not be read.");
        }
        string container = Text(root, "format", "format_name");
        // ffprobe names a family of containers, such as "mov,mp4,m4a,3gp,3g2,mj2", so one name in
        // common is enough.
        if (!Formats.Split(',').Intersect(container.Split(',')).Any())
            return (null, $"The file's container ({Shown(container)}) is not one the game plays; use MP4 or WebM.");

        JsonElement? video = null;
        string audio = "";
        if (root.TryGetProperty("streams", out JsonElement streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement s in streams.EnumerateArray())
            {
                string type = Text(s, "codec_type");
                // A cover image is reported as a video stream too; without this test it could be
                // taken for the clip's picture.
                bool cover = s.TryGetProperty("disposition", out JsonElement d) && d.TryGetProperty("attached_pic", out JsonElement a) && a.ValueKind == JsonValueKind.Number && a.GetInt32() == 1;
                // The first stream of each kind is the one judged; later ones are passed over.
                if (type == "video" && !cover && video is null)
                    video = s;
                else if (type == "audio" && audio.Length == 0)
                    audio = Text(s, "codec_name");
            }
        }
        if (video is not JsonElement v)
            return (null, "The file has no picture stream.");
        string codec = Text(v, "codec_name");
        if (!VideoCodecs.Contains(codec))
            return (null, $"The picture is coded as {Shown(codec)}; the game plays H.264, VP8, VP9 or AV1.");
        if (audio.Length > 0 && !AudioCodecs.Contains(audio))
            return (null, $"The sound is coded as {Shown(audio)}; the game plays AAC, MP3, Opus or Vorbis (or no sound).");
        int width = v.TryGetProperty("width", out JsonElement w) && w.TryGetInt32(out int wv) ? wv : 0;
        int height = v.TryGetProperty("height", out JsonElement h) && h.TryGetInt32(out int hv) ? hv : 0;
        if (width <= 0 || height <= 0)
            return (null, "The picture has no frame size.");
        // Comparing the longer and shorter sides lets a clip stand upright: 1080x1920 passes,
        // while 1200x1200 fails on its shorter side.
        if (Math.Max(width, height) > MaxLongSide || Math.Min(width, height) > MaxShortSide)
            return (null, $"The frame is {width}x{height}; at most 1920x1080 (or 1080x1920) is allowed.");
        // The average rate comes first; when it cannot be used, as with "0/0", r_frame_rate stands
        // in.
        double rate = Rate(Text(v, "avg_frame_rate")) ?? Rate(Text(v, "r_frame_rate")) ?? 0;
        if (rate <= 0)
            return (null, "The picture has no frame rate.");
        // The small margin allows for rounding: 60.005 passes and 60.02 does not.
        if (rate > MaxFrameRate + 0.01)
            return (null, string.Create(CultureInfo.InvariantCulture, $"The clip runs at {rate:0.##} frames a second; at most 60 are allowed."));
        double seconds = double.TryParse(Text(root, "format", "duration"), NumberStyles.Float, CultureInfo.InvariantCulture, out double dv) ? dv : 0;
        // Written as a negation so that NaN is refused as well, since every comparison with NaN is
        // false.
        if (!(seconds > 0) || double.IsInfinity(seconds))
            return (null, "The clip has no length.");
        if (seconds > MaxSeconds)
            return (null, string.Create(CultureInfo.InvariantCulture, $"The clip is {seconds:0.0} seconds long; at most 60 are allowed."));
        string shownContainer = container.Contains("webm", StringComparison.Ordinal) ? "WebM/Matroska" : "MP4";
        return (new Clip(shownContainer, codec, width, height, rate, seconds, audio.Length > 0), "");
    }

    /// <summary>
    /// Walks down the named properties. A missing step, a step that is not an object or a final
    /// value that is not a string gives "", so callers test for empty text only.
    /// </summary>
    private static string Text(JsonElement e, params string[] path)
    {
        foreach (string p in path)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(p, out e))
                return "";
        }
        return e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
    }

    /// <summary>
    /// Reads a fraction: "30000/1001" gives about 29.97. Text without a slash, or with a
    /// denominator of zero, gives null.
    /// </summary>
    private static double? Rate(string text)
    {
        int slash = text.IndexOf('/');
        if (slash <= 0)
            return null;
        return double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)
            && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double den) && den > 0
            ? num / den : null;
    }

    private static string Shown(string value) => value.Length == 0 ? "unknown" : value;

    private static string FirstLine(string text)
    {
        string line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "no details";
        // ffprobe names the file in its message; the server's folder is none of the operator's business.
        int colon = line.LastIndexOf(": ", StringComparison.Ordinal);
        // "file:/data/a.mp4: Invalid data found" becomes "Invalid data found"; a line that does
        // not begin with "file:" stays whole.
        line = line.StartsWith("file:", StringComparison.Ordinal) && colon > 0 ? line[(colon + 2)..] : line;
        return line.Length > 160 ? line[..160] + "…" : line;
    }
}
