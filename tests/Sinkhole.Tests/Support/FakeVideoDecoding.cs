/*
 * Stands in for video decoding in tests: opening a path yields a stream whose frames come only
 * from the test. The facility copies its current size and rate into each stream and keeps the
 * stream in a list, where the test finds it, pushes frames and sets its state. The consumer then
 * takes frames in the order pushed, through a queue guarded by its own lock.
 */
using Sinkhole.Platform.Video;

namespace Sinkhole.Tests.Support;

/// <summary>A video facility with no decoder: records what was opened; frames are pushed by the test, from any thread.</summary>
internal sealed class FakeVideoDecoding : IVideoDecoding
{
    private readonly List<FakeVideoStream> _opened = [];

    /// <summary>
    /// These are read when a stream is opened, so set them first; a later change leaves open
    /// streams as they are. The defaults give frames of 8 * 4 * 4 = 128 bytes.
    /// </summary>
    public int Width { get; set; } = 8;
    public int Height { get; set; } = 4;
    public double FrameRate { get; set; } = 24;

    public IReadOnlyList<FakeVideoStream> Opened
    {
        get
        {
            // A copy made under the lock lets a caller enumerate while another thread opens a
            // stream.
            lock (_opened)
                return [.. _opened];
        }
    }

    /// <summary>
    /// Takes two snapshots, which is sound because streams are only added: the second cannot be
    /// shorter than the first.
    /// </summary>
    public FakeVideoStream? Last => Opened.Count > 0 ? Opened[^1] : null;

    /// <summary>What <see cref="Check"/> answers (may be called from any thread); every file is a clip by default.</summary>
    public Func<string, VideoClipCheck> Checker { get; set; } = static _ => VideoClipCheck.Accepted;

    public VideoClipCheck Check(string path) => Checker(path);

    public IVideoStream? Open(string path, VideoOpenOptions options)
    {
        var s = new FakeVideoStream(path, options, Width, Height, FrameRate);
        lock (_opened)
            _opened.Add(s);
        return s;
    }

    public void CloseAll()
    {
        // Disposed streams stay in the list, so a test can still inspect them afterwards.
        foreach (FakeVideoStream s in Opened)
            s.Dispose();
    }
}

internal sealed class FakeVideoStream(string path, VideoOpenOptions options, int width, int height, double rate) : IVideoStream
{
    private readonly Queue<byte[]> _frames = new();
    private volatile VideoStreamState _state = VideoStreamState.Running;

    public string Path { get; } = path;
    public VideoOpenOptions Options { get; } = options;
    public bool IsDisposed { get; private set; }
    public VideoStreamState State { get => _state; set => _state = value; }
    public int Width { get; } = width;
    public int Height { get; } = height;
    public double FrameRate { get; } = rate;
    public bool HasAudio => Options.DecodeAudio;
    public int AudioAvailable => 0;
    public int Returned { get; private set; }

    /// <summary>Queues <paramref name="count"/> frames, each filled with its own byte value.</summary>
    public void Push(int count)
    {
        lock (_frames)
        {
            for (int i = 0; i < count; i++)
            {
                var f = new byte[Width * Height * 4];
                // Numbering restarts at 0 with each call and wraps after 255, so Push(3) gives
                // frames filled with 0, 1 and 2, and frame 256 of one call holds 0 again.
                Array.Fill(f, (byte)(i & 0xFF));
                _frames.Enqueue(f);
            }
        }
    }

    public int Queued
    {
        get
        {
            lock (_frames)
                return _frames.Count;
        }
    }

    public bool TryTakeFrame(out byte[] rgba)
    {
        lock (_frames)
        {
            if (_frames.TryDequeue(out byte[]? f))
            {
                rgba = f;
                return true;
            }
        }
        // With nothing queued the caller gets an empty array, not null.
        rgba = [];
        return false;
    }

    /// <summary>
    /// Only counts the return; the buffer is not queued again, since each push allocates new
    /// arrays.
    /// </summary>
    public void ReturnFrame(byte[] rgba) => Returned++;

    public int ReadAudio(Span<short> into) => 0;

    public void Dispose() => IsDisposed = true;
}
