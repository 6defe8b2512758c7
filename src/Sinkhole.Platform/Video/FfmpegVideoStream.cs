using System.ComponentModel;
using System.Diagnostics;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Video;

/// <summary>
/// One file decoded by ffmpeg programs: a worker thread probes the file, starts one process for the pictures
/// (raw RGBA on its standard output) and, when sound is wanted, one for the sound (16-bit stereo PCM), and reads
/// both into small pools of buffers. A full pool stops the reading, the full pipe stops the decoder: it runs only
/// as far ahead as the player shows. Looping is the decoder's own (<c>-stream_loop -1</c>), so the pictures run on
/// across the loop without a gap. A failure leaves <see cref="VideoStreamState.Failed"/> and one log line.
/// </summary>
internal sealed class FfmpegVideoStream : IVideoStream
{
    /// <summary>Decoded frames held ahead of the player: enough to ride over the decoder's seek back to the start.</summary>
    private const int FramesAhead = 6;

    private readonly string _path;
    private readonly VideoOpenOptions _options;
    private readonly FfmpegVideoDecoding _owner;
    private readonly object _gate = new(); // Monitor: Wait and Pulse need it
    private readonly Queue<byte[]> _ready = new();
    private readonly Stack<byte[]> _free = new();
    private readonly PcmBuffer _pcm = new(IVideoStream.AudioSampleRate * IVideoStream.AudioChannels);
    private Process? _frames;
    private Process? _sound;
    private volatile VideoStreamState _state = VideoStreamState.Starting;
    private volatile bool _disposed;
    private int _frameBytes;
    private int _buffers;
    private int _framesRead;
    private volatile string _lastError = "";
    private int _failed;
    private readonly bool _soundWanted;

    public FfmpegVideoStream(FfmpegVideoDecoding owner, string path, VideoOpenOptions options)
    {
        _owner = owner;
        _path = path;
        _options = options;
        // Read here, on the main thread; the worker only gets the answer.
        _soundWanted = options.DecodeAudio && owner.SoundWanted();
        _worker = new Thread(Run) { IsBackground = true, Name = "video " + Path.GetFileName(path) };
        _worker.Start();
    }

    private readonly Thread _worker;

    /// <summary>Waits until the stream's worker has ended: it writes no line after that (tests).</summary>
    internal bool WaitForWorker(TimeSpan timeout) => _worker.Join(timeout);

    public VideoStreamState State => _state;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; }
    public bool HasAudio { get; private set; }
    public int AudioAvailable => _pcm.Count;

    /// <summary>Ids of the decoder processes started and not yet ended by this stream.</summary>
    internal int[] ProcessIds
    {
        get
        {
            lock (_gate)
            {
                if (_disposed)
                    return [];
                var ids = new List<int>(2);
                foreach (Process? p in new[] { _frames, _sound })
                {
                    if (p is not null)
                        ids.Add(p.Id);
                }
                return [.. ids];
            }
        }
    }

    public bool TryTakeFrame(out byte[] rgba)
    {
        lock (_gate)
        {
            if (_ready.TryDequeue(out byte[]? frame))
            {
                rgba = frame;
                Monitor.PulseAll(_gate);
                return true;
            }
        }
        rgba = [];
        return false;
    }

    public void ReturnFrame(byte[] rgba)
    {
        if (rgba.Length != _frameBytes)
            return;
        lock (_gate)
        {
            _free.Push(rgba);
            Monitor.PulseAll(_gate);
        }
    }

    public int ReadAudio(Span<short> into) => _pcm.Read(into);

    public void Dispose()
    {
        Process? frames, sound;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            frames = _frames;
            sound = _sound;
            Monitor.PulseAll(_gate);
        }
        _pcm.Close();
        End(frames);
        End(sound);
        _owner.Forget(this);
    }

    private void Run()
    {
        try
        {
            if (!TryProbe(out VideoProbe probe))
                return;
            (Width, Height) = probe.Fit(_options.ViewWidth, _options.ViewHeight);
            FrameRate = probe.ShownRate;
            _frameBytes = Width * Height * 4;
            if (_soundWanted && probe.HasAudio)
                StartSound();
            Process? frames = Start(FfmpegCommands.Frames(_owner.FfmpegProgram, _path, _options.Loop, Width, Height));
            if (frames is null)
                return;
            lock (_gate)
            {
                if (_disposed)
                {
                    End(frames);
                    return;
                }
                _frames = frames;
            }
            _state = VideoStreamState.Running;
            using var deadline = new Timer(_ => NoFrameYet(), null, _owner.FirstFrameDeadline, Timeout.InfiniteTimeSpan);
            ReadFrames(frames);
        }
        catch (Exception e)
        {
            // This thread's edge: whatever a file or a dying decoder does, the game goes on with the placeholder.
            if (!_disposed)
                Fail($"reading the decoder failed: {e.Message}");
        }
    }

    private bool TryProbe(out VideoProbe probe)
    {
        probe = default;
        if (_disposed)
            return false;
        VideoProbe? read = VideoClipProbe.Run(_owner.FfprobeProgram, _path, out string problem, out _);
        if (_disposed)
            return false;
        if (read is null)
        {
            Fail(problem);
            return false;
        }
        probe = read.Value;
        return true;
    }

    private void StartSound()
    {
        Process? sound = Start(FfmpegCommands.Sound(_owner.FfmpegProgram, _path, _options.Loop), failIfMissing: false, keepErrors: false);
        if (sound is null)
            return;
        lock (_gate)
        {
            if (_disposed)
            {
                End(sound);
                return;
            }
            _sound = sound;
        }
        HasAudio = true;
        var reader = new Thread(() => ReadSound(sound)) { IsBackground = true, Name = "video sound" };
        reader.Start();
    }

    private void ReadFrames(Process p)
    {
        Stream pipe = p.StandardOutput.BaseStream;
        while (!_disposed)
        {
            byte[]? buffer = NextFreeBuffer();
            if (buffer is null)
                return;
            int filled = 0;
            while (filled < buffer.Length)
            {
                int n = pipe.Read(buffer, filled, buffer.Length - filled);
                if (n == 0)
                    break;
                filled += n;
            }
            if (filled < buffer.Length)
            {
                lock (_gate)
                    _free.Push(buffer);
                Finished(p);
                return;
            }
            lock (_gate)
            {
                _framesRead++;
                _ready.Enqueue(buffer);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>A buffer to read the next frame into, waiting while the player is behind; null once disposed.</summary>
    private byte[]? NextFreeBuffer()
    {
        lock (_gate)
        {
            while (!_disposed)
            {
                if (_free.TryPop(out byte[]? free))
                    return free;
                if (_buffers < FramesAhead + 2)
                {
                    _buffers++;
                    return new byte[_frameBytes];
                }
                Monitor.Wait(_gate);
            }
            return null;
        }
    }

    /// <summary>
    /// A damaged clip can keep ffmpeg busy for ever without a single picture (it never writes, so it never sees
    /// that nobody reads): past the deadline the decoders are ended and the placeholder stays.
    /// </summary>
    private void NoFrameYet()
    {
        Process? frames, sound;
        lock (_gate)
        {
            if (_disposed || _framesRead > 0)
                return;
            frames = _frames;
            sound = _sound;
        }
        Fail(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"no frame within {_owner.FirstFrameDeadline.TotalSeconds:0.#} s{(_lastError.Length > 0 ? " (" + _lastError + ")" : "")}"));
        Kill(frames);
        Kill(sound);
    }

    private void Finished(Process p)
    {
        p.WaitForExit(2000);
        if (_disposed)
            return;
        if (p.HasExited && p.ExitCode == 0 && _framesRead > 0)
        {
            _state = VideoStreamState.Ended;
            return;
        }
        string why = _lastError.Length > 0 ? _lastError
            : p.HasExited && p.ExitCode != 0 ? $"ffmpeg ended with code {p.ExitCode}" : "the decoder gave no frame";
        Fail(why);
    }

    private void ReadSound(Process p)
    {
        var chunk = new byte[8192];
        var samples = new short[chunk.Length / 2];
        try
        {
            Stream pipe = p.StandardOutput.BaseStream;
            int carry = 0;
            while (!_disposed)
            {
                int n = pipe.Read(chunk, carry, chunk.Length - carry);
                if (n == 0)
                    return;
                n += carry;
                int whole = n & ~1;
                for (int i = 0; i < whole / 2; i++)
                    samples[i] = (short)(chunk[2 * i] | chunk[2 * i + 1] << 8);
                carry = n - whole;
                if (carry == 1)
                    chunk[0] = chunk[whole];
                if (!_pcm.Write(samples.AsSpan(0, whole / 2)))
                    return;
            }
        }
        catch (Exception)
        {
            // This thread's edge: the sound simply stops; the pictures go on.
        }
    }

    /// <summary>Starts a decoder program; its error output is drained as it comes (a full pipe would stall it).</summary>
    private Process? Start(ProcessStartInfo info, bool failIfMissing = true, bool keepErrors = true)
    {
        if (_disposed)
            return null;
        try
        {
            var p = new Process { StartInfo = info };
            p.ErrorDataReceived += (_, e) =>
            {
                if (keepErrors && e.Data is { Length: > 0 } line && _lastError.Length == 0)
                    _lastError = line.Length > 200 ? line[..200] : line;
            };
            DecoderLauncher.Start(p);
            p.StandardInput.Close();
            p.BeginErrorReadLine();
            return p;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            if (failIfMissing)
                Fail($"cannot run '{info.FileName}': {e.Message}");
            else
                Log.Warning($"video '{_path}': no sound, cannot run '{info.FileName}': {e.Message}");
            return null;
        }
    }

    /// <summary>The stream's one failure line; later causes of the same failure (the pipe closing after a kill) say nothing.</summary>
    private void Fail(string why)
    {
        if (Interlocked.Exchange(ref _failed, 1) == 1)
            return;
        _state = VideoStreamState.Failed;
        Log.Warning($"video '{_path}': {why}; showing a still picture instead");
    }

    private static void Kill(Process? p)
    {
        try
        {
            if (p is not null && !p.HasExited)
                p.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }

    private static void End(Process? p)
    {
        if (p is null)
            return;
        try
        {
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            p.WaitForExit(1000);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
        p.Dispose();
    }
}
