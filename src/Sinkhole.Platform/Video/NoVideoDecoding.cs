namespace Sinkhole.Platform.Video;

/// <summary>
/// Headless runs: no window to show a picture in, so nothing is decoded. Files are still checked with ffprobe, so
/// a headless run caches only what a windowed one will play.
/// </summary>
public sealed class NoVideoDecoding : IVideoDecoding
{
    public IVideoStream? Open(string path, VideoOpenOptions options) => null;

    public VideoClipCheck Check(string path) => VideoClipProbe.Check("ffprobe", path);

    public void CloseAll() { }
}
