namespace Sinkhole.Platform.Video;

/// <summary>Headless runs: no window to show a picture in, so nothing is decoded and no program is started.</summary>
public sealed class NoVideoDecoding : IVideoDecoding
{
    public IVideoStream? Open(string path, VideoOpenOptions options) => null;

    public void CloseAll() { }
}
