using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Video;

/// <summary>
/// Decodes video with the ffmpeg and ffprobe programs found on the PATH (Debian's ffmpeg package). Every stream
/// it opens is listed until it is disposed, so <see cref="CloseAll"/> at exit, and a process exit of any kind the
/// runtime sees, end every decoder; a game that is killed takes its decoders with it through their parent-death
/// signal (<see cref="DecoderLauncher"/>), and a decoder that gives no frame in time is ended by its stream.
/// </summary>
public sealed class FfmpegVideoDecoding : IVideoDecoding, IDisposable
{
    // Streams of every instance, so one exit handler reaches all of them.
    private static readonly List<FfmpegVideoStream> AllOpen = [];
    private readonly List<FfmpegVideoStream> _open = [];
    private bool _warnedSilent;

    /// <summary>How long a decoder may run without giving its first frame.</summary>
    public static readonly TimeSpan DefaultFirstFrameDeadline = TimeSpan.FromSeconds(3);

    public FfmpegVideoDecoding(string ffmpegProgram = "ffmpeg", string ffprobeProgram = "ffprobe", TimeSpan? firstFrameDeadline = null)
    {
        FfmpegProgram = ffmpegProgram;
        FfprobeProgram = ffprobeProgram;
        FirstFrameDeadline = firstFrameDeadline ?? DefaultFirstFrameDeadline;
    }

    static FfmpegVideoDecoding() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        FfmpegVideoStream[] open;
        lock (AllOpen)
            open = [.. AllOpen];
        foreach (FfmpegVideoStream s in open)
            s.Dispose();
    };

    public string FfmpegProgram { get; }
    public string FfprobeProgram { get; }

    /// <summary>A stream whose decoder gives no frame this long after it starts fails, and its decoders end.</summary>
    public TimeSpan FirstFrameDeadline { get; }

    /// <summary>Streams not yet disposed.</summary>
    public int OpenCount
    {
        get
        {
            lock (_open)
                return _open.Count;
        }
    }

    /// <summary>Process ids of the decoders of every stream still open (tests look for orphans through these).</summary>
    public static IReadOnlyList<int> RunningProcessIds()
    {
        FfmpegVideoStream[] open;
        lock (AllOpen)
            open = [.. AllOpen];
        var result = new List<int>();
        foreach (FfmpegVideoStream s in open)
            result.AddRange(s.ProcessIds);
        return result;
    }

    public IVideoStream? Open(string path, VideoOpenOptions options)
    {
        var stream = new FfmpegVideoStream(this, Path.GetFullPath(path), options);
        lock (_open)
            _open.Add(stream);
        lock (AllOpen)
            AllOpen.Add(stream);
        return stream;
    }

    public VideoClipCheck Check(string path) => VideoClipProbe.Check(FfprobeProgram, path);

    public void CloseAll()
    {
        FfmpegVideoStream[] open;
        lock (_open)
            open = [.. _open];
        foreach (FfmpegVideoStream s in open)
            s.Dispose();
    }

    internal void Forget(FfmpegVideoStream stream)
    {
        lock (_open)
            _open.Remove(stream);
        lock (AllOpen)
            AllOpen.Remove(stream);
    }

    /// <summary>A process reset replaces the facility: its decoders end with it.</summary>
    public void Dispose() => CloseAll();

    /// <summary>Sound is decoded only when a device will play it.</summary>
    internal bool SoundWanted()
    {
        if (AudioSystem.IsDeviceReady)
            return true;
        if (!_warnedSilent)
        {
            _warnedSilent = true;
            Log.Info("video: no audio device, video sound tracks are not decoded.");
        }
        return false;
    }
}
