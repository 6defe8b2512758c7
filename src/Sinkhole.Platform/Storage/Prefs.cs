using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// The settings store the game talks to. Starts as an in-memory store, so tests and headless tools need no
/// folder; the launcher binds the real file with <see cref="OpenDirectory"/> or <see cref="Use"/>.
/// <see cref="ProcessState.Reset"/> puts it back to a fresh in-memory store. Writes through here are main-thread only
/// (<see cref="MainThread"/>); reads are safe anywhere.
/// </summary>
public static class Prefs
{
    private static SettingsStore _current = new();

    static Prefs() => ProcessState.EngineReset += ResetToMemory;

    public static SettingsStore Current => Volatile.Read(ref _current);

    public static void Use(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref _current, store);
    }

    /// <summary>Loads <see cref="SettingsStore.FileName"/> in <paramref name="directory"/> and makes it the current store.</summary>
    public static SettingsStore OpenDirectory(string directory)
    {
        SettingsStore store = SettingsStore.OpenDirectory(directory);
        Use(store);
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value)
    {
        MainThread.Ensure("a settings write");
        Current.SetInt(key, value);
    }

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value)
    {
        MainThread.Ensure("a settings write");
        Current.SetFloat(key, value);
    }

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value)
    {
        MainThread.Ensure("a settings write");
        Current.SetString(key, value);
    }

    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key)
    {
        MainThread.Ensure("a settings write");
        Current.DeleteKey(key);
    }

    public static void DeleteAll()
    {
        MainThread.Ensure("a settings write");
        Current.DeleteAll();
    }

    public static SettingsBatch BeginBatch()
    {
        MainThread.Ensure("a settings write");
        return Current.BeginBatch();
    }

    /// <summary>Every setting of the current store, sorted by key.</summary>
    public static IReadOnlyList<SettingEntry> Entries => Current.Entries;

    private static void ResetToMemory() => Use(new SettingsStore());
}
