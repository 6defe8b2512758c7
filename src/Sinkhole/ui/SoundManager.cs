using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.UI;

/// <summary>
/// The player's sound and vibration switches, and the win and fail sounds. One lives for the whole run of the
/// app: the first one created keeps itself across scene loads, and the copies later loads bring destroy themselves.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string SoundKey = "IsSoundOn";
    public const string VibrateKey = "IsVibrateOn";

    public AudioSource? audioSource;
    public AudioClip? winClip;
    public AudioClip? failClip;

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
            PlayOnce(winClip, nameof(winClip));
        if (IsVibrateOn)
            Vibration.Vibrate();
    }

    /// <summary>A forbidden block fell: the fail sound when sound is on. The caller vibrates, if it wants to.</summary>
    public void PlayFailClip()
    {
        if (IsSoundOn)
            PlayOnce(failClip, nameof(failClip));
    }

    private void PlayOnce(AudioClip? clip, string which)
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
        audioSource!.PlayOneShot(clip);
    }
}
