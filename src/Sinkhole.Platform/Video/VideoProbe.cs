using System.Globalization;

namespace Sinkhole.Platform.Video;

/// <summary>
/// What ffprobe says about a file: the first picture stream's size as shown (a quarter turn in the rotation
/// metadata swaps the sides, as the decoder turns the pictures upright), its rate, and whether there is sound.
/// </summary>
internal readonly record struct VideoProbe(int Width, int Height, double FrameRate, bool HasAudio)
{
    /// <summary>Largest clip played, either way round (a portrait clip may be 1080 x 1920): larger ones cost cores for nothing.</summary>
    public const int MaxLongSide = 1920;
    public const int MaxShortSide = 1080;

    /// <summary>Fastest clip played, in frames a second (a little over, for rates like 60000/1001 written as 60.0001).</summary>
    public const double MaxFrameRate = 60;

    public const double DefaultFrameRate = 30;

    /// <summary>The entries <see cref="TryParse"/> reads.</summary>
    public const string Entries = "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:stream_tags=rotate:stream_side_data=rotation";

    /// <summary>Reads ffprobe's <c>key=value</c> lines; false when no picture stream with a usable size is listed.</summary>
    public static bool TryParse(string output, out VideoProbe probe)
    {
        probe = default;
        string type = "";
        int width = 0, height = 0, rotation = 0, pictureStreams = 0;
        double rate = 0;
        bool audio = false;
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
                if (value == "video")
                    pictureStreams++;
                continue;
            }
            // Only the first picture stream counts: it is the one the decoder maps.
            if (type != "video" || pictureStreams != 1)
                continue;
            switch (key)
            {
                case "width":
                    _ = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out width);
                    break;
                case "height":
                    _ = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out height);
                    break;
                case "avg_frame_rate":
                    rate = Rate(value) is double avg and > 0 ? avg : rate;
                    break;
                case "r_frame_rate":
                    if (!(rate > 0))
                        rate = Rate(value) ?? 0;
                    break;
                case "rotation" or "TAG:rotate":
                    if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int turn))
                        rotation = turn;
                    break;
            }
        }
        if (width <= 0 || height <= 0)
            return false;
        bool quarterTurn = Math.Abs(rotation % 180) == 90;
        (int w, int h) = quarterTurn ? (height, width) : (width, height);
        probe = new VideoProbe(w, h, rate > 0 ? rate : DefaultFrameRate, audio);
        return true;
    }

    /// <summary>Why the player does not take this clip, or null when it does.</summary>
    public string? Refusal()
    {
        int longSide = Math.Max(Width, Height), shortSide = Math.Min(Width, Height);
        if (longSide > MaxLongSide || shortSide > MaxShortSide)
            return string.Create(CultureInfo.InvariantCulture, $"the clip is {Width}x{Height}, larger than {MaxLongSide}x{MaxShortSide}");
        if (FrameRate > MaxFrameRate + 0.01)
            return string.Create(CultureInfo.InvariantCulture, $"the clip runs at {FrameRate:0.##} frames a second, more than {MaxFrameRate}");
        return null;
    }

    /// <summary>The rate the pictures are shown at: the clip's own, or the default for a rate below one a second.</summary>
    public double ShownRate => FrameRate >= 1 ? FrameRate : DefaultFrameRate;

    /// <summary>
    /// The decode size: the clip's own, or scaled down (keeping its shape) to fit a view of
    /// <paramref name="viewWidth"/> x <paramref name="viewHeight"/> pixels; never larger than the clip. A view of
    /// 0 x 0 sets no bound.
    /// </summary>
    public (int Width, int Height) Fit(int viewWidth, int viewHeight)
    {
        if (viewWidth <= 0 || viewHeight <= 0)
            return (Width, Height);
        double scale = Math.Min(1.0, Math.Min((double)viewWidth / Width, (double)viewHeight / Height));
        int w = Math.Clamp((int)Math.Round(Width * scale), 1, Width);
        int h = Math.Clamp((int)Math.Round(Height * scale), 1, Height);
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
