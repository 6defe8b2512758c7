namespace Sinkhole.Service.Store;

/// <summary>
/// Opens the store the command line names: PostgreSQL with a connection string, else the data folder's SQLite file.
/// A store made from nothing by this start (whichever command starts it) imports the content folder first.
/// </summary>
public static class ServiceStores
{
    public static async Task<SqlStore> Open(string dataFolder, string? database, string contentFolder, ILogger log)
    {
        SqlStore store = database is null ? await SqliteStore.Open(dataFolder) : await PostgresStore.Open(dataFolder, database);
        if (store.CreatedNow)
            await ContentImport.Run(store, contentFolder, log);
        return store;
    }
}
