using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Service.Store;

/// <summary>
/// The store in one SQLite file, "sinkhole.db" in the data folder, in WAL mode (readers never wait for the writer)
/// with full syncs, so a change is on disk once its call returns and a killed process loses nothing acknowledged.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    public const string FileName = "sinkhole.db";

    private readonly string _connectionString;

    private SqliteStore(string dataFolder) : base(dataFolder)
    {
        DatabasePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Seconds a connection waits for another's write lock before it gives up.
            DefaultTimeout = 10,
        }.ToString();
    }

    public string DatabasePath { get; }

    /// <summary>Opens (and on the first start creates) the store in this data folder, bringing its schema up to date.</summary>
    public static async Task<SqliteStore> Open(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var store = new SqliteStore(dataFolder);
        await using (var connection = new SqliteConnection(store._connectionString))
        {
            await connection.OpenAsync();
            await Sql.Execute(connection, null, "PRAGMA journal_mode=WAL");
        }
        await store.Migrate();
        return store;
    }

    public override string Describe() => "SQLite " + DatabasePath;

    protected override string IdColumn => "integer PRIMARY KEY AUTOINCREMENT";

    protected override string BlobColumn => "blob";

    protected override async Task<DbConnection> Open()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        // Per connection: sync the log at every commit, not only at checkpoints.
        await Sql.Execute(connection, null, "PRAGMA synchronous=FULL");
        return connection;
    }

    protected override async Task<DbTransaction> BeginWrite(DbConnection connection) =>
        // Microsoft.Data.Sqlite begins IMMEDIATE unless asked for deferred: the write lock is taken now, so two
        // writers queue instead of one failing at its first write.
        await connection.BeginTransactionAsync();

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
