namespace Sinkhole.Service.Store;

/// <summary>Opens the store the command line names: PostgreSQL with a connection string, else the data folder's SQLite file.</summary>
public static class ServiceStores
{
    public static async Task<SqlStore> Open(string dataFolder, string? database) =>
        database is null ? await SqliteStore.Open(dataFolder) : throw new NotSupportedException("PostgreSQL is not built in yet");
}
