/*
 * Keeps the stages that senders share and moves each through its states: pending when shared,
 * proving while claimed, then proven or refused, and approved once an operator agrees. A prover
 * calls ClaimStageForProof first and ends the claim with RecordProof or ReleaseStageClaim.
 * Sharing, proving and play counts write the row directly, so they add no history entry and do not
 * raise Changed. Approving and removing run inside Write, which records the stage before and after
 * as stored JSON; Undo comes back through PutBack to PutBackStage, which restores or deletes the
 * row from that value.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    /// <summary>
    /// ReadStage reads these by position, so a column added or moved here must be matched there.
    /// </summary>
    private const string StageColumns = "id, name, body, state, seconds, reason, sender, shared, plays, cleared";

    /// <summary>
    /// Seconds and reason may be NULL, as they are until a proof has been recorded. The number goes
    /// through Convert because a provider may hand back another numeric type than double.
    /// </summary>
    private static SharedStage ReadStage(DbDataReader r) =>
        new(Sql.Long(r, 0), r.GetString(1), r.GetString(2), ParseState(r.GetString(3)),
            r.IsDBNull(4) ? null : Convert.ToDouble(r.GetValue(4), CultureInfo.InvariantCulture), Sql.NullableText(r, 5),
            r.GetString(6), Sql.Time(r, 7), Sql.Long(r, 8), Sql.Long(r, 9));

    /// <summary>
    /// Text that names no known state reads as Pending instead of failing the whole query.
    /// </summary>
    private static SharedStageState ParseState(string text) =>
        Enum.TryParse(text, ignoreCase: true, out SharedStageState state) ? state : SharedStageState.Pending;

    /// <summary>
    /// The queries compare state with this lowercase text, so every write and every filter must go
    /// through here; "Proven" is stored as "proven".
    /// </summary>
    private static string StateText(SharedStageState state) => state.ToString().ToLowerInvariant();

    /// <summary>
    /// Answers the stage built from the values just inserted, without reading the row again. Only
    /// the sender's hash is stored, not the address.
    /// </summary>
    public async Task<SharedStage> ShareStage(string name, string text, string senderAddress)
    {
        string sender = await SenderHash(senderAddress);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using DbConnection connection = await Open();
        object? id = await Sql.Scalar(connection, null,
            "INSERT INTO shared_stages (name, body, state, sender, shared) VALUES (@n, @b, @s, @f, @at) RETURNING id",
            ("@n", name), ("@b", text), ("@s", StateText(SharedStageState.Pending)), ("@f", sender), ("@at", now));
        return new SharedStage(Sql.Long(id), name, text, SharedStageState.Pending, null, null, sender,
            DateTimeOffset.FromUnixTimeMilliseconds(now), 0, 0);
    }

    // The key once read: it never changes after the first share made it.
    private string? _senderKey;

    /// <summary>A keyed hash of the sender's address; the key is made once per database, at the first share.</summary>
    private async Task<string> SenderHash(string address)
    {
        // Two first calls at once may both fetch the key; they get the same one, because SenderKey
        // reads back what the database kept.
        string key = _senderKey ??= await SenderKey();
        // The key is used as the UTF-8 bytes of its hex text, not as the 32 bytes it spells.
        // Changing that would give known senders new hashes and break the count per sender.
        byte[] hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(address));
        // The first 12 of the 32 hash bytes are kept, which makes 24 hex characters.
        return Convert.ToHexString(hash, 0, 12).ToLowerInvariant();
    }

    /// <summary>
    /// Offers a fresh key on each call, but the fixed id 1 lets only the first insert stand. The
    /// select then answers the stored key, so instances that race still agree.
    /// </summary>
    private async Task<string> SenderKey()
    {
        await using DbConnection connection = await Open();
        string fresh = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        await Sql.Execute(connection, null, "INSERT INTO stage_sender_key (id, secret) VALUES (1, @k) ON CONFLICT (id) DO NOTHING", ("@k", fresh));
        return (string)(await Sql.Scalar(connection, null, "SELECT secret FROM stage_sender_key WHERE id = 1"))!;
    }

    /// <summary>Begins the transaction a proof claim runs in; a database that can lock single rows overrides it.</summary>
    protected virtual Task<DbTransaction> BeginClaim(DbConnection connection) => BeginWrite(connection);

    /// <summary>Appended to the claim's row query, so two instances never take the same row.</summary>
    protected virtual string ClaimLock => "";

    /// <summary>
    /// Takes the stage with the lowest id that is pending or whose claim has gone stale, and
    /// answers null when there is none. Selecting and marking share one transaction, so a stage is
    /// marked before another claim can pick it. With a stale time of 10 minutes, a claim made more
    /// than 600,000 ms ago is open again.
    /// </summary>
    public async Task<SharedStage?> ClaimStageForProof(TimeSpan stale)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using DbConnection connection = await Open();
        await using DbTransaction transaction = await BeginClaim(connection);
        // A claim older than the stale time belongs to an instance that stopped mid-proof: it is taken again.
        List<SharedStage> next = await Sql.Rows(connection, transaction, ReadStage,
            $"SELECT {StageColumns} FROM shared_stages WHERE state = @pending OR (state = @proving AND claimed_at < @stale) ORDER BY id LIMIT 1{ClaimLock}",
            ("@pending", StateText(SharedStageState.Pending)), ("@proving", StateText(SharedStageState.Proving)),
            ("@stale", now - (long)stale.TotalMilliseconds));
        // Leaving without a commit drops the transaction; nothing has been written yet.
        if (next.Count == 0)
            return null;
        await Sql.Execute(connection, transaction, "UPDATE shared_stages SET state = @proving, claimed_at = @now WHERE id = @id",
            ("@proving", StateText(SharedStageState.Proving)), ("@now", now), ("@id", next[0].Id));
        await transaction.CommitAsync();
        // The row was read before the update, so the new state is set on the copy handed out.
        return next[0] with { State = SharedStageState.Proving };
    }

    /// <summary>
    /// Ends a claim with its verdict. The update asks for the proving state, so a result for a
    /// stage that was removed or is no longer being proven changes nothing and raises no error.
    /// </summary>
    public async Task RecordProof(long id, bool cleared, double? seconds, string? reason)
    {
        await using DbConnection connection = await Open();
        await Sql.Execute(connection, null,
            "UPDATE shared_stages SET state = @s, seconds = @sec, reason = @r, claimed_at = NULL WHERE id = @id AND state = @proving",
            ("@s", StateText(cleared ? SharedStageState.Proven : SharedStageState.Refused)), ("@sec", seconds), ("@r", reason),
            ("@id", id), ("@proving", StateText(SharedStageState.Proving)));
    }

    /// <summary>
    /// Gives a claim back without a verdict, so the stage can be claimed at once instead of after
    /// the stale time. A stage that is not proving is left as it is.
    /// </summary>
    public async Task ReleaseStageClaim(long id)
    {
        await using DbConnection connection = await Open();
        await Sql.Execute(connection, null, "UPDATE shared_stages SET state = @pending, claimed_at = NULL WHERE id = @id AND state = @proving",
            ("@pending", StateText(SharedStageState.Pending)), ("@id", id), ("@proving", StateText(SharedStageState.Proving)));
    }

    /// <summary>
    /// Lists stages in every state, newest first, each with the number of stages its sender has in
    /// the list: with two from one sender and one from another, the counts are 2, 2 and 1.
    /// </summary>
    public async Task<IReadOnlyList<SharedStage>> SharedStages()
    {
        await using DbConnection connection = await Open();
        List<SharedStage> all = await Sql.Rows(connection, null, ReadStage, $"SELECT {StageColumns} FROM shared_stages ORDER BY id DESC");
        Dictionary<string, int> perSender = all.GroupBy(s => s.Sender).ToDictionary(g => g.Key, g => g.Count());
        return all.Select(s => s with { SenderCount = perSender[s.Sender] }).ToList();
    }

    /// <summary>
    /// Unlike SharedStages, this does not fill in SenderCount.
    /// </summary>
    public async Task<IReadOnlyList<SharedStage>> ApprovedStages()
    {
        await using DbConnection connection = await Open();
        return await Sql.Rows(connection, null, ReadStage, $"SELECT {StageColumns} FROM shared_stages WHERE state = @a ORDER BY id DESC",
            ("@a", StateText(SharedStageState.Approved)));
    }

    public async Task<SharedStage?> FindSharedStage(long id)
    {
        await using DbConnection connection = await Open();
        return await FindSharedStage(connection, null, id);
    }

    /// <summary>
    /// Inside a write, pass its transaction so the read sees that write's own changes; null is for
    /// a lone read.
    /// </summary>
    private static async Task<SharedStage?> FindSharedStage(DbConnection c, DbTransaction? t, long id) =>
        (await Sql.Rows(c, t, ReadStage, $"SELECT {StageColumns} FROM shared_stages WHERE id = @id", ("@id", id))).FirstOrDefault();

    /// <summary>
    /// Only a proven stage can be approved. One already approved passes too: its value before and
    /// after is then equal, so Write records nothing.
    /// </summary>
    public async Task ApproveStage(long id, string who) =>
        await Write(ChangeSubject.Stage(id), who, async (c, t) =>
        {
            SharedStage stage = await FindSharedStage(c, t, id) ?? throw new StoreRefusedException($"there is no shared stage {id}");
            if (stage.State is not (SharedStageState.Proven or SharedStageState.Approved))
                throw new StoreRefusedException(stage.State == SharedStageState.Refused
                    ? $"stage {id} was refused by its proof ({stage.Reason}) and cannot be approved"
                    : $"stage {id} is not proven yet and cannot be approved");
            return await PutStageRows(c, t, stage with { State = SharedStageState.Approved });
        });

    public async Task RemoveStage(long id, string who) =>
        await Write(ChangeSubject.Stage(id), who, async (c, t) =>
        {
            SharedStage stage = await FindSharedStage(c, t, id) ?? throw new StoreRefusedException($"there is no shared stage {id}");
            await Sql.Execute(c, t, "DELETE FROM shared_stages WHERE id = @id", ("@id", id));
            // The whole stage goes into the history as the old value, which is what lets undo
            // bring it back under the same id.
            return (StoredValues.Write(stage), null);
        });

    /// <summary>Writes a stage's row as the history keeps it (undo puts back an approval or a removed stage).</summary>
    private static async Task<(string?, string?)> PutStageRows(DbConnection c, DbTransaction t, SharedStage stage)
    {
        // Null when the stage had been removed; the counters then come from the stored value
        // instead of a live row.
        SharedStage? old = await FindSharedStage(c, t, stage.Id);
        // Counters live on; only what an operator decides is put back.
        if (old is not null)
            stage = stage with { Plays = old.Plays, Cleared = old.Cleared };
        // A stage removed mid-proof comes back without its claim (a claim without a time is never taken again): it waits anew.
        if (stage.State == SharedStageState.Proving)
            stage = stage with { State = SharedStageState.Pending };
        // Deleting first lets one insert serve both a stage that exists and one that was removed.
        // Both statements run in the caller's transaction, so a failure between them loses
        // nothing.
        await Sql.Execute(c, t, "DELETE FROM shared_stages WHERE id = @id", ("@id", stage.Id));
        await Sql.Execute(c, t,
            "INSERT INTO shared_stages (id, name, body, state, seconds, reason, sender, shared, plays, cleared) VALUES (@id, @n, @b, @s, @sec, @r, @f, @at, @p, @c)",
            ("@id", stage.Id), ("@n", stage.Name), ("@b", stage.Text), ("@s", StateText(stage.State)), ("@sec", stage.Seconds),
            ("@r", stage.Reason), ("@f", stage.Sender), ("@at", stage.Shared.ToUnixTimeMilliseconds()), ("@p", stage.Plays), ("@c", stage.Cleared));
        return (old is null ? null : StoredValues.Write(old), StoredValues.Write(stage));
    }

    /// <summary>
    /// A null value means the stage did not exist at that point, so putting it back deletes the
    /// row. This happens when the undo of a removal is itself undone.
    /// </summary>
    private static async Task<(string?, string?)> PutBackStage(DbConnection c, DbTransaction t, long id, string? value)
    {
        if (value is not null)
            return await PutStageRows(c, t, StoredValues.ReadStage(value));
        SharedStage? old = await FindSharedStage(c, t, id);
        await Sql.Execute(c, t, "DELETE FROM shared_stages WHERE id = @id", ("@id", id));
        return (old is null ? null : StoredValues.Write(old), null);
    }

    /// <summary>
    /// Adds in SQL rather than reading first, so plays counted at the same moment are not lost. A
    /// cleared play takes 4 plays and 1 cleared to 5 and 2; one not cleared gives 5 and 1.
    /// </summary>
    public async Task CountStagePlay(long id, bool cleared)
    {
        await using DbConnection connection = await Open();
        int rows = await Sql.Execute(connection, null,
            "UPDATE shared_stages SET plays = plays + 1, cleared = cleared + @c WHERE id = @id AND state = @a",
            ("@c", cleared ? 1 : 0), ("@id", id), ("@a", StateText(SharedStageState.Approved)));
        // No row matched: the id is unknown or the stage is not approved, and nothing was counted.
        if (rows == 0)
            throw new StoreRefusedException($"there is no approved stage {id}");
    }
}
