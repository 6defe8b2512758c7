using Raylib_cs;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// A loaded sound and the aliases that let it overlap itself: raylib restarts a sound that is played while
/// playing, so each overlapping one-shot takes a free alias (up to <see cref="MaxVoices"/>, then the oldest one is
/// restarted). Needs a ready audio device.
/// </summary>
internal sealed class SoundPool
{
    public const int MaxVoices = 6;
    private readonly List<Sound> _voices = [];
    private int _oldest;

    public SoundPool(Sound sound)
    {
        if (Raylib.IsSoundValid(sound))
            _voices.Add(sound);
    }

    public bool IsValid => _voices.Count > 0;

    public void Play(float volume, float pitch = 1f)
    {
        if (!IsValid)
            return;
        Sound voice = FreeVoice();
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    public void Unload()
    {
        // Aliases share the first sound's samples, so they go first.
        for (int i = _voices.Count - 1; i >= 1; i--)
            Raylib.UnloadSoundAlias(_voices[i]);
        if (_voices.Count > 0)
            Raylib.UnloadSound(_voices[0]);
        _voices.Clear();
    }

    private Sound FreeVoice()
    {
        foreach (Sound voice in _voices)
        {
            if (!Raylib.IsSoundPlaying(voice))
                return voice;
        }
        if (_voices.Count < MaxVoices)
        {
            // LoadSoundAlias on an invalid sound crashes; the pool only holds valid ones.
            Sound alias = Raylib.LoadSoundAlias(_voices[0]);
            if (Raylib.IsSoundValid(alias))
            {
                _voices.Add(alias);
                return alias;
            }
        }
        Sound restart = _voices[_oldest % _voices.Count];
        _oldest++;
        return restart;
    }
}
