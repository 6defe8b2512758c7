using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Storage;

/// <summary>
/// The player's settings: keys holding a whole number, a number or a text. Values live in memory; a store
/// opened on a file writes the whole file again after every change (see <see cref="DurableFile"/>), keeping the
/// previous good file as <c>prefs.txt.bak</c>. Reading a key as another type than it holds gives the default.
/// A failed save is logged (once per session) and the change stays in memory; the next change tries again, and
/// <see cref="HasUnsavedChanges"/> tells the launcher at exit that the session's changes never reached the disk.
/// The backup is best effort: when it cannot be kept, that is logged once and the file is saved without it.
/// Safe to call from any thread.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "prefs.txt";

    private readonly Dictionary<string, SettingEntry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private bool _fileIsGood;
    private bool _saveFailing;
    private bool _failureReported;
    private bool _backupProblemReported;
    private string _lastProblem = "";
    private bool _unsaved;
    private int _batchDepth;

    /// <summary>A store that keeps its values in memory only (tests, tools, no data folder).</summary>
    public SettingsStore()
    {
    }

    private SettingsStore(string path)
    {
        FilePath = path;
        foreach (SettingEntry entry in SettingsFileLoader.Load(path, out _fileIsGood))
            _entries[entry.Key] = entry;
    }

    /// <summary>The settings file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The previous good settings file, kept beside <see cref="FilePath"/>.</summary>
    public string? BackupPath => FilePath == null ? null : SettingsFileLoader.BackupPathFor(FilePath);

    /// <summary>True while changes are held in memory only because the last save failed.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return _unsaved && _batchDepth == 0;
        }
    }

    /// <summary>Why the last save failed, or empty.</summary>
    public string LastSaveProblem
    {
        get
        {
            lock (_gate)
                return _lastProblem;
        }
    }

    /// <summary>Tries once more to save what is held in memory only; true when nothing is left unsaved.</summary>
    public bool TrySaveNow()
    {
        lock (_gate)
        {
            if (_unsaved && _batchDepth == 0)
                Save();
            return !_unsaved || _batchDepth > 0;
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _entries.Count;
        }
    }

    /// <summary>
    /// Every setting, sorted by key (ordinal), as a snapshot. <see cref="SettingEntry.ToPrintLine"/> gives one listing line.
    /// </summary>
    public IReadOnlyList<SettingEntry> Entries
    {
        get
        {
            SettingEntry[] all;
            lock (_gate)
                all = [.. _entries.Values];
            Array.Sort(all, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return all;
        }
    }

    /// <summary>
    /// Loads the settings file at <paramref name="path"/> (its folder is created). A missing file gives an empty store;
    /// a damaged one is logged, renamed aside, and replaced by its backup or by defaults. Never throws for bad files.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        string fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the folder for settings file {fullPath}: {e.Message}");
        }
        return new SettingsStore(fullPath);
    }

    /// <summary>Opens <see cref="FileName"/> in <paramref name="directory"/>.</summary>
    public static SettingsStore OpenDirectory(string directory) => Open(Path.Combine(directory, FileName));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out SettingEntry entry) ? entry.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out SettingEntry entry) ? entry.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out SettingEntry entry) ? entry.StringValue : defaultValue;

    public void SetInt(string key, int value) => Set(SettingEntry.ForInt(CheckKey(key), value));

    public void SetFloat(string key, float value) => Set(SettingEntry.ForFloat(CheckKey(key), value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(SettingEntry.ForString(CheckKey(key), value));
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (_gate)
            return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            if (_entries.Remove(key))
                Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0)
                return;
            _entries.Clear();
            Changed();
        }
    }

    /// <summary>
    /// Holds back saving until the returned batch is disposed, then saves once, so related keys reach the
    /// file together or not at all. Batches nest; the outermost one saves.
    /// </summary>
    public SettingsBatch BeginBatch()
    {
        lock (_gate)
            _batchDepth++;
        return new SettingsBatch(this);
    }

    internal void EndBatch()
    {
        lock (_gate)
        {
            _batchDepth--;
            if (_batchDepth == 0 && _unsaved)
                Save();
        }
    }

    private bool TryGet(string key, SettingKind kind, out SettingEntry entry)
    {
        CheckKey(key);
        lock (_gate)
            return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(SettingEntry entry)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(entry.Key, out SettingEntry old) && old.SameAs(entry))
                return;
            _entries[entry.Key] = entry;
            Changed();
        }
    }

    private void Changed()
    {
        _unsaved = true;
        if (_batchDepth == 0)
            Save();
    }

    private void Save()
    {
        if (FilePath == null)
        {
            _unsaved = false;
            return;
        }

        byte[] bytes = SettingsFileFormat.Write(_entries.Values);
        string backupProblem;
        try
        {
            // Only a file this store read or wrote itself may become the backup; a damaged one was moved aside.
            DurableFile.Replace(FilePath, bytes, _fileIsGood ? BackupPath : null, out backupProblem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastProblem = LogText.Reason(e);
            if (!_failureReported)
                Log.Error($"Cannot save settings to {FilePath}: {_lastProblem}. Changes are kept in memory and saved on the next change.");
            _failureReported = true;
            _saveFailing = true;
            return;
        }

        if (backupProblem.Length > 0 && !_backupProblemReported)
        {
            Log.Warning($"Settings saved to {FilePath} without a backup: {BackupPath} could not be kept ({backupProblem}); the backup is best effort.");
            _backupProblemReported = true;
        }
        _fileIsGood = true;
        _unsaved = false;
        _lastProblem = "";
        if (_saveFailing)
            Log.Info($"Settings saved to {FilePath} again.");
        _saveFailing = false;
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
