using Sinkhole.App;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Storage;

namespace Sinkhole.UI;

/// <summary>
/// The desktop player's settings beside the sound and vibration switches: full screen and the window's size,
/// reduced motion, the effects volume, and the marking of forbidden blocks by more than colour. Stored in the
/// settings store under the keys below; every change is reported as a <c>setting</c> event.
/// </summary>
public static class DesktopSettings
{
    public const string FullscreenKey = "WindowFullscreen";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string VolumeKey = "EffectsVolume";
    public const string MarkForbiddenKey = "MarkForbidden";

    /// <summary>Smallest and largest window side restored from the store; anything else falls back to the default.</summary>
    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 8192;

    public static bool Fullscreen
    {
        get => Prefs.GetInt(FullscreenKey, 0) == 1;
        set => Store(FullscreenKey, value ? 1 : 0);
    }

    public static bool ReducedMotion
    {
        get => Prefs.GetInt(ReducedMotionKey, 0) == 1;
        set
        {
            Store(ReducedMotionKey, value ? 1 : 0);
            MotionPreference.Reduced = value;
        }
    }

    /// <summary>Effects volume in percent, 0..100; a fresh install plays at 100.</summary>
    public static int VolumePercent
    {
        get => Math.Clamp(Prefs.GetInt(VolumeKey, 100), 0, 100);
        set
        {
            int v = Math.Clamp(value, 0, 100);
            Store(VolumeKey, v);
            AudioSystem.EffectsVolume = v / 100f;
        }
    }

    /// <summary>Forbidden blocks carry a pattern as well as their colour; on for a fresh install.</summary>
    public static bool MarkForbidden
    {
        get => Prefs.GetInt(MarkForbiddenKey, 1) == 1;
        set
        {
            Store(MarkForbiddenKey, value ? 1 : 0);
            SlotMaterials.Get(ObjectColor.SaveColor).Striped = value;
        }
    }

    /// <summary>The stored window size, or null when none (or a size no window could have) is stored.</summary>
    public static (int Width, int Height)? WindowSize
    {
        get
        {
            int w = Prefs.GetInt(WidthKey, 0), h = Prefs.GetInt(HeightKey, 0);
            return w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide ? (w, h) : null;
        }
    }

    /// <summary>Puts the stored motion and volume choices into effect (at start-up).</summary>
    public static void Apply()
    {
        MotionPreference.Reduced = ReducedMotion;
        AudioSystem.EffectsVolume = VolumePercent / 100f;
        SlotMaterials.Get(ObjectColor.SaveColor).Striped = MarkForbidden;
    }

    /// <summary>Remembers the window as it is now, in one write (at a toggle and when the game ends).</summary>
    public static void RememberWindow(bool fullscreen, int width, int height)
    {
        // One write for the three keys, so a kill between them cannot leave half a window behind.
        using (Prefs.BeginBatch())
        {
            Store(FullscreenKey, fullscreen ? 1 : 0);
            Store(WidthKey, width);
            Store(HeightKey, height);
        }
    }

    private static void Store(string key, int value)
    {
        if (Prefs.HasKey(key) && Prefs.GetInt(key, int.MinValue) == value)
            return;
        Prefs.SetInt(key, value);
        EventStream.Emit(EventNames.Setting, ("key", key), ("value", value));
    }
}
