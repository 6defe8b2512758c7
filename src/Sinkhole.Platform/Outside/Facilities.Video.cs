using Sinkhole.Platform.Video;

namespace Sinkhole.Platform.Outside;

public static partial class Facilities
{
    // ffmpeg by default; a headless host puts NoVideoDecoding here, tests a fake.
    private static readonly FacilitySlot<IVideoDecoding> VideoSlot = new(static () => new FfmpegVideoDecoding());

    /// <summary>Video decoding for <see cref="VideoPlayer"/>.</summary>
    public static IVideoDecoding Video { get => VideoSlot.Current; set => VideoSlot.Current = value; }
}
