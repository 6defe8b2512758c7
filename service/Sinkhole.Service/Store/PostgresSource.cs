using Npgsql;

namespace Sinkhole.Service.Store;

/// <summary>What the service's store and the statistics store share about opening a PostgreSQL database.</summary>
internal static class PostgresSource
{
    /// <summary>The database as the start line names it: host, port and name, never the password.</summary>
    public static string Describe(NpgsqlDataSource source)
    {
        var parts = new NpgsqlConnectionStringBuilder(source.ConnectionString);
        return $"PostgreSQL {parts.Host}:{parts.Port}/{parts.Database}";
    }

    /// <summary>The store once its schema is ready; a store whose schema could not be made is closed, not leaked.</summary>
    public static async Task<T> Prepared<T>(T store, Func<T, Task> prepare) where T : IAsyncDisposable
    {
        try
        {
            await prepare(store);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
        return store;
    }
}
