using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Platform.Video;

/// <summary>
/// Plays a local video file: the pictures into a <see cref="VideoSurface"/> on the interface, at the clip's own
/// frame rate, and (with <see cref="VideoAudioOutputMode.Direct"/>) its first sound track through the sound device.
/// Decoding is done by <c>Facilities.Video</c>; a headless host decodes nothing, and the player only keeps
/// its settings and whether it plays. The decoder ends when the player stops, its object is deactivated or
/// destroyed (so also at a scene load), and at exit. A file that cannot be decoded leaves the surface showing its
/// still placeholder. Settings take effect at the next <see cref="Play"/>. Main thread only.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Sound tracks a volume can be set for.</summary>
    public const int MaxAudioTracks = 8;

    private readonly float[] _volumes = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];
    private IVideoStream? _stream;
    private VideoSound? _sound;
    // Sound handed to the device by the streams of this play that a refit already ended.
    private long _soundFedEarlier;
    private byte[]? _frame;
    private double _clock;
    private double _nextFrameAt;
    private bool _playing;
    private bool _refitted;

    /// <summary>The file to play: a full path, or a <c>file://</c> address. Nothing else is opened.</summary>
    public string? Url { get; set; }

    /// <summary>Starts again from the beginning at the end.</summary>
    public bool IsLooping { get; set; }

    public VideoAudioOutputMode AudioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    /// <summary>Playing, whether or not this host decodes anything.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Frames handed to the surface since the last <see cref="Play"/>.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Goes up with every frame handed to the surface (the surface uploads when it changes).</summary>
    internal int FrameVersion { get; private set; }

    internal byte[]? CurrentFrame => _frame;
    internal int FrameWidth { get; private set; }
    internal int FrameHeight { get; private set; }

    /// <summary>
    /// The pixels of the surface showing this player, as last drawn ((0, 0) before any draw). Frames are decoded
    /// at most this large; until a surface has been drawn, at most the view's size.
    /// </summary>
    internal (int Width, int Height) ViewPixels { get; private set; }

    /// <summary>The decoding in progress, if any (tests).</summary>
    internal IVideoStream? Stream => _stream;

    /// <summary>Whether the surface shows a picture of the clip (false: its placeholder).</summary>
    public bool HasPicture => _frame is not null;

    /// <summary>The volume of sound track <paramref name="track"/>, 0..1; only track 0 is played.</summary>
    public void SetDirectAudioVolume(ushort track, float volume)
    {
        if (track >= MaxAudioTracks)
        {
            Log.Warning($"video player '{SceneObject.Name}': no sound track {track}; volume ignored");
            return;
        }
        _volumes[track] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        if (track == 0)
            _sound?.SetVolume(_volumes[0]);
    }

    public float GetDirectAudioVolume(ushort track) => track < MaxAudioTracks ? _volumes[track] : 0f;

    /// <summary>Starts the clip from its beginning (a clip already playing starts over).</summary>
    public void Play()
    {
        Release();
        _playing = true;
        _refitted = false;
        FramesShown = 0;
        if (IsActiveHere)
            Begin();
    }

    /// <summary>Stops and ends the decoder; the surface keeps the last picture.</summary>
    public void Stop()
    {
        _playing = false;
        Release();
    }

    protected override void OnUpdate()
    {
        if (_stream is null)
            return;
        switch (_stream.State)
        {
            case VideoStreamState.Running or VideoStreamState.Ended:
                FeedSound(_stream);
                ShowDueFrames(_stream);
                break;
            case VideoStreamState.Failed:
                Release();
                break;
        }
    }

    private void FeedSound(IVideoStream stream)
    {
        if (_sound is null)
            return;
        bool started = _sound.Started;
        _sound.Feed(stream);
        if (!started && _sound.Started && _soundFedEarlier == 0)
            Log.Info($"video player '{SceneObject.Name}': sound started");
    }

    private void ShowDueFrames(IVideoStream stream)
    {
        double rate = stream.FrameRate > 0 ? stream.FrameRate : 30;
        _clock += Time.UnscaledDeltaTime;
        // After a stall, pick up from now instead of racing through the frames owed.
        if (_clock - _nextFrameAt > 0.25)
            _nextFrameAt = _clock;
        bool took = false, drained = false;
        while (_nextFrameAt <= _clock)
        {
            // Read the state first: once it says ended, an empty queue stays empty.
            bool ended = stream.State == VideoStreamState.Ended;
            if (!stream.TryTakeFrame(out byte[] next))
            {
                drained = ended;
                break;
            }
            if (_frame is not null)
                stream.ReturnFrame(_frame);
            _frame = next;
            FrameWidth = stream.Width;
            FrameHeight = stream.Height;
            _nextFrameAt += 1.0 / rate;
            took = true;
        }
        if (took)
        {
            FramesShown++;
            FrameVersion++;
        }
        if (drained)
        {
            _playing = false; // the last frame of a clip that does not loop stays on the surface
            Release(keepPicture: true);
        }
    }

    private void Begin()
    {
        string? path = LocalPath(Url);
        if (path is null)
        {
            Log.Warning($"video player '{SceneObject.Name}': '{Url}' is not a local file; showing a still picture instead");
            return;
        }
        bool sound = AudioOutputMode == VideoAudioOutputMode.Direct;
        (int viewWidth, int viewHeight) = ViewPixels is (> 0, > 0) ? ViewPixels : (Rendering.Screen.Width, Rendering.Screen.Height);
        _stream = Facilities.Video.Open(path, new VideoOpenOptions(IsLooping, sound, viewWidth, viewHeight));
        if (_stream is null)
            return;
        _clock = 0;
        _nextFrameAt = 0;
        if (sound)
            _sound = VideoSound.TryCreate(_volumes[0]);
    }

    /// <summary>
    /// The surface tells its size as it draws. A decoder started before the first draw guessed the view's size;
    /// when its frames turn out larger than the surface, it starts once more at the surface's size (before its
    /// first frame has been shown, so nobody sees the start again).
    /// </summary>
    internal void ReportViewPixels(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        ViewPixels = (width, height);
        if (_refitted || _stream is null || FramesShown > 0 || _stream.State != VideoStreamState.Running && _stream.State != VideoStreamState.Starting)
            return;
        if (_stream.State == VideoStreamState.Starting || _stream.Width <= width && _stream.Height <= height)
            return;
        _refitted = true;
        Release(keepPicture: true, restarting: true);
        Begin();
    }

    /// <summary>Ends the decoder and the sound; <paramref name="restarting"/>: for a new start at once (a refit), which plays on.</summary>
    private void Release(bool keepPicture = false, bool restarting = false)
    {
        bool hadSound = _sound is not null;
        if (_sound is not null)
        {
            _soundFedEarlier += _sound.FramesFed;
            _sound.Dispose();
        }
        if (!restarting && (hadSound || _soundFedEarlier > 0))
        {
            // One line for the whole play, a refit's restart included.
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"video player '{SceneObject.Name}': {(double)_soundFedEarlier / IVideoStream.AudioSampleRate:0.00} s of sound played"));
            _soundFedEarlier = 0;
        }
        _sound = null;
        if (_stream is not null)
        {
            _stream.Dispose();
            _stream = null;
        }
        if (!keepPicture)
        {
            _frame = null;
            FrameVersion++;
        }
    }

    /// <summary>A full path, or the path of a <c>file://</c> address; null for anything else.</summary>
    internal static string? LocalPath(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return null;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out Uri? u) && u.IsFile ? u.LocalPath : null;
        return Path.IsPathFullyQualified(url) ? url : null;
    }

    private protected override void OnActivated()
    {
        base.OnActivated();
        if (_playing && _stream is null)
            Begin();
    }

    private protected override void OnDeactivated()
    {
        base.OnDeactivated();
        Release(keepPicture: true);
    }

    private protected override void OnDestroyed()
    {
        Release();
        base.OnDestroyed();
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        // A copy starts without the original's decoder, picture or sound.
        _stream = null;
        _sound = null;
        _soundFedEarlier = 0;
        _frame = null;
        _playing = false;
    }
}
