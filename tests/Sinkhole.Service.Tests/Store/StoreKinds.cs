using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Store;

/// <summary>
/// Every store test runs against each implementation: the theory's data names the kind, <see cref="Open"/> makes
/// a fresh, empty store of it in a data folder of the test's own (and, for PostgreSQL, a new database on the
/// collection's cluster).
/// </summary>
public sealed class StoreKinds(PostgresCluster cluster) : IAsyncDisposable
{
    public static readonly string[] Names = ["sqlite", "postgres"];

    public static TheoryData<string> All => new(Names);

    private readonly List<string> _folders = [];
    private readonly List<IServiceStore> _stores = [];

    public async Task<SqlStore> Open(string kind, string? dataFolder = null)
    {
        string folder = dataFolder ?? NewFolder();
        SqlStore store = kind switch
        {
            "sqlite" => await SqliteStore.Open(folder),
            "postgres" => await PostgresStore.Open(folder, cluster.NewDatabase()),
            _ => throw new ArgumentException(kind),
        };
        _stores.Add(store);
        return store;
    }

    /// <summary>Disposes a store opened elsewhere with the others.</summary>
    public void Keep(IServiceStore store) => _stores.Add(store);

    public string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkhole-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        return folder;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (IServiceStore store in _stores)
            await store.DisposeAsync();
        foreach (string folder in _folders)
            Directory.Delete(folder, recursive: true);
    }
}
