namespace Sinkhole.Platform.Storage;

/// <summary>A run of changes saved together when disposed (see <see cref="SettingsStore.BeginBatch"/>).</summary>
public sealed class SettingsBatch : IDisposable
{
    private SettingsStore? _store;

    internal SettingsBatch(SettingsStore store) => _store = store;

    public void Dispose()
    {
        SettingsStore? store = Interlocked.Exchange(ref _store, null);
        store?.EndBatch();
    }
}
