/*
 * Builds parameterised commands, runs them and converts what comes back. Execute, Scalar and Rows
 * all go through Command and dispose the command themselves, while the connection and transaction
 * stay the caller's. The column readers are meant for the delegate given to Rows, which turns the
 * current row into an object.
 */
using System.Data.Common;
using System.Globalization;

namespace Sinkhole.Service.Store;

/// <summary>Small helpers over ADO.NET that both databases share. Values always travel as parameters.</summary>
internal static class Sql
{
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach ((string name, object? value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull.Value; a plain null would not reliably be sent
            // as one.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> Execute(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] parameters)
    {
        await using DbCommand command = Command(connection, transaction, text, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// No row and a NULL in the first column both come back as null. Only for a NOT NULL column,
    /// such as videos.sha256, does null prove that the row is missing.
    /// </summary>
    public static async Task<object?> Scalar(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] parameters)
    {
        await using DbCommand command = Command(connection, transaction, text, parameters);
        object? value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Calls read once per row while the reader is open, so the delegate must copy values out and
    /// not keep the reader. The list is complete before the reader closes.
    /// </summary>
    public static async Task<List<T>> Rows<T>(DbConnection connection, DbTransaction? transaction, Func<DbDataReader, T> read, string text, params (string, object?)[] parameters)
    {
        await using DbCommand command = Command(connection, transaction, text, parameters);
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
            rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// Converting the boxed value accepts whichever integer width the database's provider returns;
    /// a number too large for int throws.
    /// </summary>
    public static int Int(DbDataReader reader, int column) => Convert.ToInt32(reader.GetValue(column), CultureInfo.InvariantCulture);

    public static long Long(DbDataReader reader, int column) => Convert.ToInt64(reader.GetValue(column), CultureInfo.InvariantCulture);

    public static long Long(object? value) => value is null ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    public static string? NullableText(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    public static DateTimeOffset Time(DbDataReader reader, int column) => DateTimeOffset.FromUnixTimeMilliseconds(Long(reader, column));
}
