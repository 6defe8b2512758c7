namespace Sinkhole.Platform.Video;

/// <summary>
/// How to decode a video: start again at the end, whether its first sound track is wanted, and the size in pixels
/// of the view it is shown in (frames are scaled down inside the decoder to fit it; 0 x 0: the clip's own size).
/// </summary>
public readonly record struct VideoOpenOptions(bool Loop, bool DecodeAudio, int ViewWidth = 0, int ViewHeight = 0);
