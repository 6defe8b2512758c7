using Sinkhole.App;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.UI;

/// <summary>
/// The player's sound and vibration switches, the win and fail sounds, and the drop sound of a block falling in. One lives for the whole run of the
/// app: the first one created keeps itself across scene loads, and the copies later loads bring destroy themselves.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string SoundKey = "IsSoundOn";
    public const string VibrateKey = "IsVibrateOn";

    public AudioSource? audioSource;
    public AudioClip? winClip;
    public AudioClip? failClip;
    public AudioClip? dropClip;

    /// <summary>Drops heard at most in a burst, and how many more a second the burst allows back: a heap pouring
    /// in patters instead of roaring.</summary>
    public const float DropBurst = 3f;
    public const float DropsPerSecond = 9f;

    private float _dropAllowance = DropBurst;
    private double _lastDropTime = double.NegativeInfinity;
    private int _dropCount;

    static SoundManager() => ProcessState.Register(static () => Instance = null);

    /// <summary>The one live sound manager, or null before the first has been created.</summary>
    public static SoundManager? Instance { get; private set; }

    /// <summary>Read from the store on every use, so it works without a sound manager in the scene.
    /// Only a stored 1 means on; a fresh install has it on.</summary>
    public static bool IsSoundOn
    {
        get => Prefs.GetInt(SoundKey, 1) == 1;
        set => Prefs.SetInt(SoundKey, value ? 1 : 0);
    }

    /// <summary>As <see cref="IsSoundOn"/>, for device vibration.</summary>
    public static bool IsVibrateOn
    {
        get => Prefs.GetInt(VibrateKey, 1) == 1;
        set => Prefs.SetInt(VibrateKey, value ? 1 : 0);
    }

    protected override void OnCreate()
    {
        if (Alive(Instance) && Instance != this)
        {
            Objects.Destroy(SceneObject);
            return;
        }
        Instance = this;
        Objects.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>A won run: the win sound when sound is on, and, on its own switch, one vibration.</summary>
    public void PlayWinSound()
    {
        if (IsSoundOn)
            PlayOnce(winClip, nameof(winClip), "win");
        if (IsVibrateOn)
            Vibration.Vibrate();
    }

    /// <summary>A forbidden block fell: the fail sound when sound is on. The caller vibrates, if it wants to.</summary>
    public void PlayFailClip()
    {
        if (IsSoundOn)
            PlayOnce(failClip, nameof(failClip), "fail");
    }

    /// <summary>
    /// A block fell into the hole: the drop sound when sound is on, a little higher or lower each time, left out
    /// while a burst of drops has used up its allowance.
    /// </summary>
    public void PlayDropClip()
    {
        if (!IsSoundOn)
            return;
        double now = Time.Elapsed;
        double since = now - _lastDropTime;
        if (since > 0)
            _dropAllowance = MathF.Min(DropBurst, _dropAllowance + (float)(since * DropsPerSecond));
        _lastDropTime = now;
        if (_dropAllowance < 1f)
            return;
        _dropAllowance -= 1f;
        // A fixed spread of pitches, not the game's random numbers, so a replayed run stays the same.
        _dropCount++;
        float spread = MathF.Sin(_dropCount * 2.3999f);
        // Softer as the burst wears down.
        float volume = 0.55f + 0.15f * _dropAllowance;
        PlayOnce(dropClip, nameof(dropClip), "drop", volume, 1f + 0.09f * spread);
    }

    private void PlayOnce(AudioClip? clip, string which, string name, float volume = 1f, float pitch = 1f)
    {
        // The source may sit on an object that a scene load took away while this manager lives on.
        if (!Alive(audioSource))
        {
            Log.Warning($"SoundManager: no live sound source; {which} not played.");
            return;
        }
        if (clip is null)
        {
            Log.Warning($"SoundManager: {which} is not set; nothing played.");
            return;
        }
        if (audioSource!.Mute)
            return;
        audioSource.PlayOneShot(clip, volume, pitch);
        EventStream.Emit(EventNames.Sound, ("clip", name));
    }
}
