using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Service.Store;

/// <summary>
/// Which exceptions mean the store itself failed (the database unreachable, the disk full, the file read-only),
/// as against a fault in the request, and the reason in words for a page or the log.
/// </summary>
public static class StoreFailure
{
    public static bool Is(Exception e) =>
        e is DbException or IOException or UnauthorizedAccessException or TimeoutException or System.Net.Sockets.SocketException
            || (e is InvalidOperationException && e.InnerException is not null && Is(e.InnerException));

    /// <summary>True when the database could not be reached at all (rather than refusing a write).</summary>
    public static bool IsUnreachable(Exception e) => e switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode == 14, // SQLITE_CANTOPEN
        Npgsql.PostgresException pg => pg.SqlState.StartsWith("57P", StringComparison.Ordinal) || pg.SqlState.StartsWith("08", StringComparison.Ordinal),
        Npgsql.NpgsqlException => true,
        TimeoutException or System.Net.Sockets.SocketException => true,
        _ => e.InnerException is { } inner && IsUnreachable(inner),
    };

    public static string Reason(Exception e) => e switch
    {
        _ when IsUnreachable(e) => "the database cannot be reached",
        SqliteException { SqliteErrorCode: 13 } => "the disk that holds the database is full",
        SqliteException { SqliteErrorCode: 8 } => "the database file cannot be written (it is read-only)",
        SqliteException { SqliteErrorCode: 10 } => "the database file could not be written (a disk error)",
        SqliteException { SqliteErrorCode: 5 or 6 } => "the database was busy for too long",
        IOException io when IsDiskFull(io) => "the disk of the data folder is full",
        IOException => "a file in the data folder could not be written",
        UnauthorizedAccessException => "the data folder cannot be written (no permission)",
        Npgsql.PostgresException { SqlState: "53100" } => "the database's disk is full",
        Npgsql.PostgresException { SqlState: "25006" } => "the database is read-only",
        _ => "the database failed",
    };

    // ENOSPC on Linux, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is 28 or 112 or 39;
}
