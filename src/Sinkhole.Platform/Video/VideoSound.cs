using Raylib_cs;
using Sinkhole.Platform.Devices;

namespace Sinkhole.Platform.Video;

/// <summary>
/// A raylib audio stream fed with a video's decoded sound, a chunk whenever the device has played one. No device:
/// no stream (<see cref="TryCreate"/> gives null). Main thread only.
/// </summary>
internal sealed class VideoSound : IDisposable
{
    /// <summary>Frames (sample pairs) per chunk: about 46 ms, several frames of the game's loop.</summary>
    private const int ChunkFrames = 2048;

    private readonly short[] _chunk = new short[ChunkFrames * IVideoStream.AudioChannels];
    private AudioStream _stream;
    private bool _started;
    private bool _disposed;

    /// <summary>Whether the device has begun to play (the first chunks are in).</summary>
    public bool Started => _started;

    /// <summary>Sample pairs handed to the device so far.</summary>
    public long FramesFed { get; private set; }

    // Streams still playing, so the device can end them before it closes.
    private static readonly List<VideoSound> Live = [];

    static VideoSound() => AudioSystem.Closing += () =>
    {
        foreach (VideoSound s in Live.ToArray())
            s.Dispose();
    };

    private VideoSound(AudioStream stream)
    {
        _stream = stream;
        Live.Add(this);
    }

    public static VideoSound? TryCreate(float volume)
    {
        if (!AudioSystem.IsDeviceReady)
            return null;
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        AudioStream stream = Raylib.LoadAudioStream(IVideoStream.AudioSampleRate, 16, IVideoStream.AudioChannels);
        if (!Raylib.IsAudioStreamValid(stream))
            return null;
        // The player's effects volume scales a video's sound as it scales every clip.
        Raylib.SetAudioStreamVolume(stream, volume * AudioSystem.EffectsVolume);
        return new VideoSound(stream);
    }

    public void SetVolume(float volume)
    {
        if (!_disposed)
            Raylib.SetAudioStreamVolume(_stream, volume * AudioSystem.EffectsVolume);
    }

    public unsafe void Feed(IVideoStream source)
    {
        if (_disposed || !source.HasAudio)
            return;
        // Both halves of the stream's buffer want filling before it starts; afterwards, one per played half.
        while ((!_started || Raylib.IsAudioStreamProcessed(_stream)) && source.AudioAvailable >= _chunk.Length)
        {
            int n = source.ReadAudio(_chunk);
            fixed (short* data = _chunk)
                Raylib.UpdateAudioStream(_stream, data, n / IVideoStream.AudioChannels);
            FramesFed += n / IVideoStream.AudioChannels;
            if (!_started)
            {
                Raylib.PlayAudioStream(_stream);
                _started = true;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Live.Remove(this);
        if (AudioSystem.IsDeviceReady)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
    }
}
