using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Sound;

internal static class SoundFixture
{
    public static void FreshProcess()
    {
        ProcessState.Reset();
        Log.ToStandardError = false;
    }

    /// <summary>A sound manager with its source on its own object and every clip set, as the scene has it.</summary>
    public static SoundManager CreateManager(string name = "Sound") => CreateManager(new SceneObject(name));

    public static SoundManager CreateManager(SceneObject holder)
    {
        AudioSource source = holder.AddComponent<AudioSource>();
        return holder.AddComponent<SoundManager>(m =>
        {
            m.audioSource = source;
            m.winClip = AudioClip.Load("Sounds/win");
            m.failClip = AudioClip.Load("Sounds/fail");
            m.dropClip = AudioClip.Load("Sounds/drop");
        });
    }

    /// <summary>Puts a raw value in the store, or leaves the key out for null.</summary>
    public static void Store(string key, int? value)
    {
        if (value is int v)
            Prefs.SetInt(key, v);
        else
            Prefs.DeleteKey(key);
    }
}
