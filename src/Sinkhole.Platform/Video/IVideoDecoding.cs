namespace Sinkhole.Platform.Video;

/// <summary>
/// The video facility: decodes local video files for <see cref="VideoPlayer"/>. The window host installs the one
/// that runs the ffmpeg program; a headless host installs <see cref="NoVideoDecoding"/>; tests install a fake.
/// </summary>
public interface IVideoDecoding
{
    /// <summary>
    /// Starts decoding the file at the full path <paramref name="path"/>. Never blocks the caller: probing and
    /// starting happen elsewhere, and a failure shows as <see cref="VideoStreamState.Failed"/>. Null: this host
    /// decodes no video at all (the player keeps its state and draws its placeholder). Main thread.
    /// </summary>
    IVideoStream? Open(string path, VideoOpenOptions options);

    /// <summary>
    /// Reads the file's header and says whether <see cref="Open"/> would play it (picture stream, container, size,
    /// rate). Blocks for as long as the probe takes (at most a few seconds): call it off the main thread. Any thread.
    /// </summary>
    VideoClipCheck Check(string path);

    /// <summary>Ends every stream still open (the host, at exit).</summary>
    void CloseAll();
}
