using System.Data.Common;
using System.Security.Cryptography;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    // A session lives 12 hours at most (the console's own limit); rows this much older are of sessions long over.
    private static readonly TimeSpan SessionRowsKept = TimeSpan.FromDays(2);

    public async Task<string> StartSession(string operatorName)
    {
        // 256 random bits: the cookie is signed as well, but the id alone must not be guessable.
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using DbConnection connection = await Open();
        await Sql.Execute(connection, null, "DELETE FROM console_sessions WHERE started < @old", ("@old", now - (long)SessionRowsKept.TotalMilliseconds));
        await Sql.Execute(connection, null, "INSERT INTO console_sessions (id, operator, started) VALUES (@id, @o, @at)",
            ("@id", id), ("@o", operatorName), ("@at", now));
        return id;
    }

    public async Task<bool> SessionAlive(string id, string operatorName)
    {
        await using DbConnection connection = await Open();
        return await Sql.Scalar(connection, null, "SELECT operator FROM console_sessions WHERE id = @id", ("@id", id)) is string owner
            && owner == operatorName;
    }

    public async Task EndSession(string id)
    {
        await using DbConnection connection = await Open();
        await Sql.Execute(connection, null, "DELETE FROM console_sessions WHERE id = @id", ("@id", id));
    }

    /// <summary>Inside an account's write: every session of the account ends with it (a new password, a removal).</summary>
    private static Task EndSessionsOf(DbConnection c, DbTransaction t, string operatorName) =>
        Sql.Execute(c, t, "DELETE FROM console_sessions WHERE operator = @o", ("@o", operatorName));

    public async Task<bool> CountSignInAttempt(string client, int limit, TimeSpan window, DateTimeOffset now)
    {
        long at = now.ToUnixTimeMilliseconds();
        long since = at - (long)window.TotalMilliseconds;
        await using DbConnection connection = await Open();
        // Under the write lock, so two instances counting the same client at once cannot both let the last one in.
        await using DbTransaction transaction = await BeginWrite(connection);
        await Sql.Execute(connection, transaction, "DELETE FROM signin_attempts WHERE at <= @since", ("@since", since));
        long made = Sql.Long(await Sql.Scalar(connection, transaction, "SELECT count(*) FROM signin_attempts WHERE client = @c", ("@c", client)));
        if (made >= limit)
            return false;
        await Sql.Execute(connection, transaction, "INSERT INTO signin_attempts (client, at) VALUES (@c, @at)", ("@c", client), ("@at", at));
        await transaction.CommitAsync();
        return true;
    }
}
