using System.Globalization;

namespace Sinkhole.Platform.Video;

/// <summary>What ffprobe says about a file: the first picture stream's size and rate, and whether there is sound.</summary>
internal readonly record struct VideoProbe(int Width, int Height, double FrameRate, bool HasAudio)
{
    /// <summary>Frames are decoded at most this large (larger clips are scaled down, keeping their shape).</summary>
    public const int MaxWidth = 1920;
    public const int MaxHeight = 1920;

    public const double DefaultFrameRate = 30;

    /// <summary>Reads ffprobe's <c>key=value</c> lines; false when no picture stream with a usable size is listed.</summary>
    public static bool TryParse(string output, out VideoProbe probe)
    {
        probe = default;
        string type = "";
        int width = 0, height = 0;
        double rate = 0;
        bool found = false, audio = false;
        foreach (string raw in output.Split('\n'))
        {
            string line = raw.Trim();
            int eq = line.IndexOf('=');
            if (eq <= 0)
                continue;
            string key = line[..eq], value = line[(eq + 1)..];
            if (key == "codec_type")
            {
                type = value;
                audio |= value == "audio";
                continue;
            }
            if (type != "video" || found && key is "width" or "height")
                continue;
            switch (key)
            {
                case "width":
                    _ = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out width);
                    break;
                case "height":
                    _ = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out height);
                    found = width > 0;
                    break;
                case "avg_frame_rate":
                    rate = Rate(value) is double avg and > 0 ? avg : rate;
                    break;
                case "r_frame_rate":
                    if (!(rate > 0))
                        rate = Rate(value) ?? 0;
                    break;
            }
        }
        if (width <= 0 || height <= 0)
            return false;
        (int w, int h) = Fit(width, height);
        probe = new VideoProbe(w, h, rate is >= 1 and <= 240 ? rate : DefaultFrameRate, audio);
        return true;
    }

    /// <summary>The decode size: the clip's own, or scaled down into the maximum; even sides for the scaler.</summary>
    internal static (int Width, int Height) Fit(int width, int height)
    {
        double scale = Math.Min(1.0, Math.Min((double)MaxWidth / width, (double)MaxHeight / height));
        int w = Math.Max(2, (int)Math.Round(width * scale) & ~1);
        int h = Math.Max(2, (int)Math.Round(height * scale) & ~1);
        return (w, h);
    }

    private static double? Rate(string text)
    {
        int slash = text.IndexOf('/');
        if (slash < 0)
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double plain) ? plain : null;
        if (double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)
            && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double den) && den > 0)
            return num / den;
        return null;
    }
}
