namespace Sinkhole.Platform.Video;

/// <summary>How to decode a video: start again at the end, and whether its first sound track is wanted.</summary>
public readonly record struct VideoOpenOptions(bool Loop, bool DecodeAudio);
