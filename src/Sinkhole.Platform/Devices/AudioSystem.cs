using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// The sound device. The window host calls <see cref="Initialize"/>; without that call (headless runs, tests) or
/// without a working device the game runs silent and no raylib audio call is made, yet every one-shot is still
/// counted in <see cref="PlayedCount"/>. Main thread only.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioClip> Loaded = [];
    private static bool _initialized;

    static AudioSystem() => ProcessState.EngineReset += () =>
    {
        PlayedCount = 0;
        LastPlayed = null;
        LastVolume = 0f;
        EffectsVolume = 1f;
    };

    /// <summary>The player's effects volume, 0..1, multiplying every one-shot (a bad value counts as full).</summary>
    public static float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private static float _effectsVolume = 1f;

    /// <summary>Volume the latest counted one-shot was played at, after the effects volume.</summary>
    public static float LastVolume { get; private set; }

    /// <summary>A device is open and sounds are heard.</summary>
    public static bool IsDeviceReady { get; private set; }

    /// <summary>One-shots asked for since the last process reset (muted sources not counted).</summary>
    public static int PlayedCount { get; private set; }

    /// <summary>Name of the clip of the latest counted one-shot.</summary>
    public static string? LastPlayed { get; private set; }

    /// <summary>Opens the default device; logs one line when there is none. Later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        Raylib.InitAudioDevice();
        IsDeviceReady = Raylib.IsAudioDeviceReady();
        if (IsDeviceReady)
            Log.Info("audio device ready.");
        else
            Log.Info("no audio device; the game runs silent.");
    }

    /// <summary>Raised as the device is about to close: streams that feed it let go first.</summary>
    internal static event Action? Closing;

    /// <summary>Unloads every sound and closes the device (the host, at exit).</summary>
    public static void Shutdown()
    {
        if (!_initialized)
            return;
        Closing?.Invoke();
        foreach (AudioClip clip in Loaded)
        {
            clip.Pool?.Unload();
            clip.Pool = null;
        }
        Loaded.Clear();
        if (IsDeviceReady)
            Raylib.CloseAudioDevice();
        IsDeviceReady = false;
        _initialized = false;
    }

    internal static void PlayOneShot(AudioClip clip, float volume, float pitch = 1f)
    {
        PlayedCount++;
        LastPlayed = clip.Name;
        volume *= _effectsVolume;
        LastVolume = volume;
        if (!IsDeviceReady || !clip.IsValid)
            return;
        if (clip.Pool is null)
        {
            clip.Pool = new SoundPool(Raylib.LoadSound(clip.FilePath!));
            Loaded.Add(clip);
            if (!clip.Pool.IsValid)
                Log.Warning($"audio clip '{clip.Name}' could not be decoded; it stays silent.");
        }
        clip.Pool.Play(volume, pitch);
    }
}
