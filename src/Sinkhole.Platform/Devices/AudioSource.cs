using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>Plays sound effects for its object. One-shots overlap; none stops another. Main thread only.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    /// <summary>0..1; multiplies every one-shot's own volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>A muted source plays nothing (and its one-shots are not counted).</summary>
    public bool Mute { get; set; }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1) times <see cref="Volume"/>, sped up or
    /// slowed down by <paramref name="pitch"/> (1 as recorded; 0.25..4).
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{(IsAlive ? SceneObject.Name : "?")}': PlayOneShot without a clip.");
            return;
        }
        if (Mute)
            return;
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f;
        AudioSystem.PlayOneShot(clip, v * _volume, p);
    }
}
