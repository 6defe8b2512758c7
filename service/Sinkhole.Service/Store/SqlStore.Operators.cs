/*
 * Keeps the operators' accounts and checks their passwords, which are stored as hashes made by
 * ASP.NET Core Identity's PasswordHasher. Adding, editing and removing an account go through
 * Write, with a delegate that looks the account up, changes its row and returns the old and new
 * value for the history; those values carry the role, not the hash. A new password or a removal
 * also ends the account's sessions in the same transaction. VerifyPassword checks a name and
 * password and records no change.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Identity;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    /// <summary>
    /// This hasher does not use the account it is handed, which is why the calls can pass null! for
    /// it.
    /// </summary>
    private static readonly PasswordHasher<OperatorAccount> Hasher = new();

    // Checked against for an unknown name, so a wrong name costs the same time as a wrong password.
    private static readonly Lazy<string> UnknownNameHash = new(() => Hasher.HashPassword(null!, Guid.NewGuid().ToString()));

    /// <summary>
    /// ReadOperator reads by number and AddOperator inserts in this order, so a change here means a
    /// change in both.
    /// </summary>
    private const string OperatorColumns = "name, role, password_hash, must_change, created";

    /// <summary>
    /// The role is stored by its name, so renaming a member of OperatorRole would make Enum.Parse
    /// throw on rows already written.
    /// </summary>
    private static OperatorAccount ReadOperator(DbDataReader r) =>
        new(r.GetString(0), Enum.Parse<OperatorRole>(r.GetString(1)), r.GetString(2), Sql.Long(r, 3) != 0, Sql.Time(r, 4));

    public async Task<IReadOnlyList<OperatorAccount>> Operators()
    {
        await using DbConnection connection = await Open();
        List<OperatorAccount> all = await Sql.Rows(connection, null, ReadOperator, $"SELECT {OperatorColumns} FROM operators");
        // Sorted here by character code, so the order does not depend on the database's collation.
        all.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return all;
    }

    public async Task<OperatorAccount?> FindOperator(string name)
    {
        await using DbConnection connection = await Open();
        return await FindOperator(connection, null, name);
    }

    private static async Task<OperatorAccount?> FindOperator(DbConnection c, DbTransaction? t, string name) =>
        (await Sql.Rows(c, t, ReadOperator, $"SELECT {OperatorColumns} FROM operators WHERE name = @n", ("@n", name))).FirstOrDefault();

    /// <summary>
    /// Null stands for no account, so adding one reads as null to a role and removing one as a role
    /// to null.
    /// </summary>
    private static string? RoleValue(OperatorAccount? account) =>
        account is null ? null : StoredValues.Write(new StoredValues.OperatorValue(account.Role));

    public async Task<OperatorAccount> AddOperator(string name, OperatorRole role, string password, string who, bool mustChangePassword = false)
    {
        Refuse(StoreRules.CheckOperatorName(name) ?? StoreRules.CheckPassword(password));
        // Hashing a password is slow by design, so it is done before the write's transaction and
        // does not prolong it.
        string hash = Hasher.HashPassword(null!, password);
        // Cut to whole milliseconds, as the column stores them, so the time returned equals the
        // one read back later.
        var account = new OperatorAccount(name, role, hash, mustChangePassword, DateTimeOffset.FromUnixTimeMilliseconds(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        await Write(ChangeSubject.Operator(name), who, async (c, t) =>
        {
            if (await FindOperator(c, t, name) is not null)
                throw new StoreRefusedException($"there is already an operator {name}");
            await Sql.Execute(c, t, $"INSERT INTO operators ({OperatorColumns}) VALUES (@n, @r, @h, @m, @at)",
                ("@n", name), ("@r", role.ToString()), ("@h", hash), ("@m", mustChangePassword ? 1 : 0), ("@at", account.Created.ToUnixTimeMilliseconds()));
            return (null, RoleValue(account));
        });
        return account;
    }

    public async Task SetPassword(string name, string password, string who)
    {
        Refuse(StoreRules.CheckPassword(password));
        string hash = Hasher.HashPassword(null!, password);
        await Write(ChangeSubject.Operator(name), who, async (c, t) =>
        {
            OperatorAccount old = await FindOperator(c, t, name) ?? throw new StoreRefusedException($"there is no operator {name}");
            await Sql.Execute(c, t, "UPDATE operators SET password_hash = @h, must_change = 0 WHERE name = @n", ("@h", hash), ("@n", name));
            // SessionAlive looks just at the session rows, so without this a session opened under
            // the old password would go on.
            await EndSessionsOf(c, t, name);
            // The word "changed" marks the new password in the history; the role alone would look
            // the same before and after.
            return (RoleValue(old), StoredValues.Write(new StoredValues.OperatorValue(old.Role, "changed")));
        });
    }

    public async Task ChangePassword(string name, string current, string password)
    {
        Refuse(StoreRules.CheckPassword(password));
        string hash = Hasher.HashPassword(null!, password);
        await Write(ChangeSubject.Operator(name), name, async (c, t) =>
        {
            OperatorAccount old = await FindOperator(c, t, name) ?? throw new StoreRefusedException($"there is no operator {name}");
            // Tests for Failed alone, because SuccessRehashNeeded also means a right password, and
            // the row gets a fresh hash below anyway.
            if (Hasher.VerifyHashedPassword(null!, old.PasswordHash, current) == PasswordVerificationResult.Failed)
                throw new StoreRefusedException("the current password is wrong");
            // Against the hash just checked: a change that landed in between leaves no row to update.
            int updated = await Sql.Execute(c, t, "UPDATE operators SET password_hash = @h, must_change = 0 WHERE name = @n AND password_hash = @old",
                ("@h", hash), ("@n", name), ("@old", old.PasswordHash));
            if (updated != 1)
                throw new StoreRefusedException("the password was changed at the same moment elsewhere; sign in again with the new one");
            await EndSessionsOf(c, t, name);
            return (RoleValue(old), StoredValues.Write(new StoredValues.OperatorValue(old.Role, "changed")));
        });
    }

    public async Task SetRole(string name, OperatorRole role, string who)
    {
        await Write(ChangeSubject.Operator(name), who, async (c, t) =>
        {
            OperatorAccount old = await FindOperator(c, t, name) ?? throw new StoreRefusedException($"there is no operator {name}");
            await Sql.Execute(c, t, "UPDATE operators SET role = @r WHERE name = @n", ("@r", role.ToString()), ("@n", name));
            return (RoleValue(old), RoleValue(old with { Role = role }));
        });
    }

    public async Task RemoveOperator(string name, string who)
    {
        await Write(ChangeSubject.Operator(name), who, async (c, t) =>
        {
            OperatorAccount old = await FindOperator(c, t, name) ?? throw new StoreRefusedException($"there is no operator {name}");
            await Sql.Execute(c, t, "DELETE FROM operators WHERE name = @n", ("@n", name));
            await EndSessionsOf(c, t, name);
            return (RoleValue(old), null);
        });
    }

    public async Task<OperatorAccount?> VerifyPassword(string name, string password)
    {
        OperatorAccount? account = await FindOperator(name);
        PasswordVerificationResult result = Hasher.VerifyHashedPassword(null!, account?.PasswordHash ?? UnknownNameHash.Value, password);
        // An unknown name and a wrong password both give null, so the result does not tell them
        // apart.
        if (account is null || result == PasswordVerificationResult.Failed)
            return null;
        // Identity reports this when the password is right but its hash was made with older
        // settings. The plain password is at hand at this moment, so the hash is renewed here,
        // with no entry in the history, no session ended and must_change left as it was.
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
        {
            string hash = Hasher.HashPassword(null!, password);
            await using DbConnection connection = await Open();
            await Sql.Execute(connection, null, "UPDATE operators SET password_hash = @h WHERE name = @n", ("@h", hash), ("@n", name));
            account = account with { PasswordHash = hash };
        }
        return account;
    }
}
