/*
 * Keeps XML texts under unique names in console_keys and lists them in name order; adding one
 * commits its own transaction rather than going through Write, so it leaves no history entry.
 */
using System.Data.Common;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    public async Task<IReadOnlyList<string>> ConsoleKeys()
    {
        await using DbConnection connection = await Open();
        return await Sql.Rows(connection, null, r => r.GetString(0), "SELECT xml FROM console_keys ORDER BY name");
    }

    public async Task AddConsoleKey(string name, string xml)
    {
        await using DbConnection connection = await Open();
        await using DbTransaction transaction = await BeginWrite(connection);
        // A name already present keeps its first xml, and the caller is not told.
        await Sql.Execute(connection, transaction, "INSERT INTO console_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING",
            ("@name", name), ("@xml", xml));
        await transaction.CommitAsync();
    }
}
