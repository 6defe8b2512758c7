using Sinkhole.Platform.Outside;

namespace Sinkhole.Platform.Video;

/// <summary>
/// The video facility's slot, beside its interface: read and installed as <c>Facilities.Video</c> (with this
/// namespace in scope), so the facilities list does not make Outside depend on video.
/// </summary>
public static class VideoFacility
{
    // ffmpeg by default; a headless host puts NoVideoDecoding here, tests a fake.
    private static readonly FacilitySlot<IVideoDecoding> Slot = new(static () => new FfmpegVideoDecoding());

    extension(Facilities)
    {
        /// <summary>Video decoding for <see cref="VideoPlayer"/>.</summary>
        public static IVideoDecoding Video { get => Slot.Current; set => Slot.Current = value; }
    }
}
