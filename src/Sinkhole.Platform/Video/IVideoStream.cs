namespace Sinkhole.Platform.Video;

/// <summary>
/// One video being decoded. Frames are RGBA, <see cref="Width"/> x <see cref="Height"/>, rows top to bottom; sound is
/// interleaved 16-bit stereo at <see cref="AudioSampleRate"/>. <see cref="State"/>, <see cref="Width"/>,
/// <see cref="Height"/> and <see cref="FrameRate"/> may be read from any thread; they are final once the state is
/// past <see cref="VideoStreamState.Starting"/>. Frames and sound are taken on the main thread. Disposing ends the
/// decoding at once (the decoder process with it) and may be called from any thread, more than once.
/// </summary>
public interface IVideoStream : IDisposable
{
    const int AudioSampleRate = 44100;
    const int AudioChannels = 2;

    VideoStreamState State { get; }
    int Width { get; }
    int Height { get; }
    double FrameRate { get; }

    /// <summary>A sound track is being decoded.</summary>
    bool HasAudio { get; }

    /// <summary>The oldest decoded frame not yet taken; hand it back with <see cref="ReturnFrame"/> once shown.</summary>
    bool TryTakeFrame(out byte[] rgba);

    void ReturnFrame(byte[] rgba);

    /// <summary>Copies up to <paramref name="into"/>.Length decoded samples (both channels count) and answers how many.</summary>
    int ReadAudio(Span<short> into);

    /// <summary>Decoded samples waiting to be read.</summary>
    int AudioAvailable { get; }
}
