namespace Sinkhole.Service.Store;

/// <summary>
/// Opens the store the command line names: PostgreSQL with a connection string, else the data folder's SQLite file.
/// A store made from nothing by this start (whichever command starts it) imports the content folder first.
/// </summary>
public static class ServiceStores
{
    /// <exception cref="StoreUnavailableException">The store cannot be opened; the message says why.</exception>
    public static async Task<SqlStore> Open(string dataFolder, string? database, string contentFolder, ILogger log)
    {
        SqlStore store;
        try
        {
            store = database is null ? await SqliteStore.Open(dataFolder) : await PostgresStore.Open(dataFolder, database);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            string where = database is null ? Path.Combine(dataFolder, SqliteStore.FileName) : "the PostgreSQL database";
            throw new StoreUnavailableException($"cannot open {where}: {e.Message}", e);
        }
        if (store.CreatedNow)
            await ContentImport.Run(store, contentFolder, log);
        return store;
    }
}
