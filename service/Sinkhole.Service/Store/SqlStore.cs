using System.Data.Common;

namespace Sinkhole.Service.Store;

/// <summary>
/// The store over a SQL database, shared by both databases; a subclass opens connections, begins write
/// transactions and names its column types. Every write runs in <see cref="Write"/>: one transaction that changes
/// the rows and adds the history entry, so a change is either wholly there (with its entry) or not at all.
/// </summary>
public abstract partial class SqlStore : IServiceStore
{
    protected SqlStore(string dataFolder)
    {
        Files = new VideoFiles(dataFolder);
    }

    public event Action? Changed;

    /// <summary>The videos' files in the data folder.</summary>
    public VideoFiles Files { get; }

    /// <summary>True when this start made the schema from nothing (the first start on this database).</summary>
    public bool CreatedNow { get; private set; }

    /// <summary>Where the data is, for the log ("SQLite /path/sinkhole.db"); never a password.</summary>
    public abstract string Describe();

    /// <summary>The type of an id column that the database fills with a growing number.</summary>
    protected abstract string IdColumn { get; }

    protected abstract string BlobColumn { get; }

    protected abstract Task<DbConnection> Open();

    /// <summary>Begins a transaction that holds the store's write lock until it ends (one writer at a time).</summary>
    protected abstract Task<DbTransaction> BeginWrite(DbConnection connection);

    /// <summary>Runs the steps of the schema this database lacks.</summary>
    protected async Task Migrate()
    {
        await using DbConnection connection = await Open();
        await using DbTransaction lockHolder = await BeginWrite(connection);
        await Sql.Execute(connection, lockHolder, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)");
        object? stored = await Sql.Scalar(connection, lockHolder, "SELECT max(version) FROM schema_version");
        int version = stored is null ? 0 : (int)Sql.Long(stored);
        if (version > SchemaMigrations.Steps.Length)
            throw new InvalidOperationException($"the database's schema is version {version}, newer than this service knows ({SchemaMigrations.Steps.Length}): run a newer service");
        CreatedNow = version == 0;
        for (int step = version; step < SchemaMigrations.Steps.Length; step++)
        {
            string ddl = SchemaMigrations.Steps[step].Replace("{id}", IdColumn, StringComparison.Ordinal).Replace("{blob}", BlobColumn, StringComparison.Ordinal);
            foreach (string statement in ddl.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                await Sql.Execute(connection, lockHolder, statement);
            await Sql.Execute(connection, lockHolder, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", step + 1));
        }
        await lockHolder.CommitAsync();
    }

    public async Task<long> ContentVersion()
    {
        await using DbConnection connection = await Open();
        return Sql.Long(await Sql.Scalar(connection, null, "SELECT max(id) FROM changes"));
    }

    /// <summary>
    /// One write: <paramref name="body"/> changes rows inside the transaction and answers the subject's value before
    /// and after (as stored JSON). When the two are equal nothing is recorded and the transaction is dropped;
    /// otherwise the history entry is added and all of it committed. Answers the entry, or null for no change.
    /// </summary>
    /// <para>
    /// <paramref name="basedOn"/> is the version of the subject a form was made from (<see cref="LastChanges"/>; 0 for
    /// a subject never changed): when a later change has been made since, the write is refused with
    /// <see cref="StaleFormException"/>, checked in the same transaction.
    /// </para>
    protected async Task<Change?> Write(string subject, string who, Func<DbConnection, DbTransaction, Task<(string? Old, string? New)>> body, long? undoOf = null, long? basedOn = null)
    {
        if (string.IsNullOrWhiteSpace(who))
            throw new ArgumentException("a write needs the name of who makes it", nameof(who));
        Change? change = null;
        await using (DbConnection connection = await Open())
        await using (DbTransaction transaction = await BeginWrite(connection))
        {
            if (basedOn is long version && await LastChange(connection, transaction, subject) is Change latest && latest.Id != version)
                throw new StaleFormException(latest);
            (string? old, string? now) = await body(connection, transaction);
            if (old == now && undoOf is null)
                return null;
            long at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            object? id = await Sql.Scalar(connection, transaction,
                "INSERT INTO changes (at, who, subject, old_value, new_value, undo_of) VALUES (@at, @who, @subject, @old, @new, @undo) RETURNING id",
                ("@at", at), ("@who", who), ("@subject", subject), ("@old", old), ("@new", now), ("@undo", undoOf));
            await transaction.CommitAsync();
            change = new Change(Sql.Long(id), who, DateTimeOffset.FromUnixTimeMilliseconds(at), subject, old, now, undoOf);
        }
        Changed?.Invoke();
        return change;
    }

    public async Task<IReadOnlyList<Change>> History(int limit = 100, long? beforeId = null)
    {
        await using DbConnection connection = await Open();
        return await Sql.Rows(connection, null, ReadChange,
            "SELECT id, who, at, subject, old_value, new_value, undo_of FROM changes WHERE id < @before ORDER BY id DESC LIMIT @limit",
            ("@before", beforeId ?? long.MaxValue), ("@limit", Math.Clamp(limit, 1, 1000)));
    }

    private const string ChangeColumns = "id, who, at, subject, old_value, new_value, undo_of";

    private static async Task<Change?> LastChange(DbConnection c, DbTransaction? t, string subject) =>
        (await Sql.Rows(c, t, ReadChange, $"SELECT {ChangeColumns} FROM changes WHERE subject = @s ORDER BY id DESC LIMIT 1", ("@s", subject))).FirstOrDefault();

    public async Task<IReadOnlyDictionary<string, Change>> LastChanges()
    {
        await using DbConnection connection = await Open();
        List<Change> last = await Sql.Rows(connection, null, ReadChange,
            $"SELECT {ChangeColumns} FROM changes WHERE id IN (SELECT max(id) FROM changes GROUP BY subject)");
        return last.ToDictionary(c => c.Subject, StringComparer.Ordinal);
    }

    private static Change ReadChange(DbDataReader r) =>
        new(Sql.Long(r, 0), r.GetString(1), Sql.Time(r, 2), r.GetString(3), Sql.NullableText(r, 4), Sql.NullableText(r, 5),
            r.IsDBNull(6) ? null : Sql.Long(r, 6));

    public async Task<Change> Undo(long changeId, string who)
    {
        Change target;
        await using (DbConnection connection = await Open())
        {
            List<Change> found = await Sql.Rows(connection, null, ReadChange, $"SELECT {ChangeColumns} FROM changes WHERE id = @id", ("@id", changeId));
            target = found.Count == 1 ? found[0] : throw new StoreRefusedException($"there is no change {changeId}");
        }
        if (!target.CanUndo)
            throw new StoreRefusedException("account changes are not undone: add, remove or change the account instead");
        Change? undo = await Write(target.Subject, who, async (c, t) =>
        {
            List<Change> later = await Sql.Rows(c, t, ReadChange,
                $"SELECT {ChangeColumns} FROM changes WHERE subject = @s AND id > @id ORDER BY id", ("@s", target.Subject), ("@id", target.Id));
            if (later.Count == 0)
                return await PutBack(c, t, target.Subject, target.OldValue);
            // Later changes of the same thing stay: only this change's own part is taken back, or nothing.
            (bool possible, string? alone) = UndoAlone.Value(target, later[^1].NewValue);
            if (!possible)
                throw new StoreRefusedException(UndoAlone.Refusal(target, later));
            return await PutBack(c, t, target.Subject, alone);
        }, undoOf: target.Id);
        return undo!;
    }

    /// <summary>Writes a stored value back onto its subject; answers the value it replaced and the value now.</summary>
    private Task<(string? Old, string? New)> PutBack(DbConnection c, DbTransaction t, string subject, string? value)
    {
        if (subject == ChangeSubject.Defaults)
            return SetDefaultsRows(c, t, StoredValues.ReadPriorities(value ?? throw new StoreRefusedException("the defaults cannot be removed")));
        if (subject.StartsWith(ChangeSubject.GamePrefix, StringComparison.Ordinal))
        {
            string game = subject[ChangeSubject.GamePrefix.Length..];
            return value is null ? RemoveGameRows(c, t, game) : SetGameRows(c, t, game, StoredValues.ReadPriorities(value));
        }
        if (subject.StartsWith(ChangeSubject.CataloguePrefix, StringComparison.Ordinal))
            return ReplaceCatalogueRows(c, t, ChangeSubject.ScopeOf(subject), value is null ? [] : StoredValues.ReadCatalogue(value));
        if (subject.StartsWith(ChangeSubject.VideoPrefix, StringComparison.Ordinal))
        {
            string name = subject[ChangeSubject.VideoPrefix.Length..];
            return value is null ? RemoveVideoRows(c, t, name) : RestoreVideoRows(c, t, name, StoredValues.ReadVideo(value));
        }
        if (subject.StartsWith(ChangeSubject.StagePrefix, StringComparison.Ordinal))
            return PutBackStage(c, t, long.Parse(subject[ChangeSubject.StagePrefix.Length..], System.Globalization.CultureInfo.InvariantCulture), value);
        throw new StoreRefusedException($"a change of {ChangeSubject.Describe(subject)} cannot be undone");
    }

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
