/*
 * Keeps raw events and their roll-ups in PostgreSQL, and drops raw events by whole days. Open
 * creates the schema before handing out a store. Append sums the batches in memory, makes sure the
 * day partitions exist, then copies the events and writes the roll-ups in one transaction. The
 * database's answers about which install-days and level starts were new go back into the in-memory
 * roll-up, so the counters have to be written last. Append and DropBefore share a set of known
 * partitions, guarded by a lock.
 */
using System.Data.Common;
using System.Globalization;
using Npgsql;
using NpgsqlTypes;
using Sinkhole.Service.Store;
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// The statistics in the store's PostgreSQL database: raw events go in by binary COPY into a table partitioned by
/// day (a partition a day, made when its first event comes), so old days are dropped whole; the roll-ups are
/// written set by set (one statement for all install-days of a flush, one for the counters).
/// </summary>
public sealed class PostgresStatsStore : StatsStore
{
    private readonly NpgsqlDataSource _source;
    /// <summary>
    /// Days whose partition this process has made or found, so that a flush does not send a CREATE
    /// for them again. It starts empty, and DropBefore takes days out.
    /// </summary>
    private readonly HashSet<int> _partitions = [];
    private readonly Lock _gate = new();

    /// <summary>
    /// Private, so a store is obtained through the static Open, which creates the tables first.
    /// </summary>
    private PostgresStatsStore(NpgsqlDataSource source) => _source = source;

    public static async Task<PostgresStatsStore> Open(string connectionString)
    {
        return await PostgresSource.Prepared(new PostgresStatsStore(NpgsqlDataSource.Create(connectionString)), async store =>
        {
            await using DbConnection c = await store.Open();
            await using DbTransaction t = await c.BeginTransactionAsync();
            // Every instance starts this; one at a time, so two never make the same table at once.
            await Sql.Execute(c, t, "SELECT pg_advisory_xact_lock(@lock)", ("@lock", 0x53746174734C6F63L));
            // The parent table holds no rows itself: an insert for a day without a partition
            // fails. The index declared on it is also made on each partition.
            await RunScript(c, t, $"""
                CREATE TABLE IF NOT EXISTS stat_events ({EventColumns}) PARTITION BY RANGE (day);
                CREATE INDEX IF NOT EXISTS stat_events_by_install ON stat_events (install)
                """);
            await RunScript(c, t, RollUpSchema);
            // The commit also releases the advisory lock, so the next instance to get it finds the
            // tables already there.
            await t.CommitAsync();
        });
    }

    public override string Describe() => PostgresSource.Describe(_source);

    protected override async Task<DbConnection> Open() => await _source.OpenConnectionAsync();

    // The name is made from a number only: nothing a client sent reaches the statement.
    private static string Partition(int day) => "stat_events_d" + day.ToString(CultureInfo.InvariantCulture);

    public override async Task Append(IReadOnlyList<AcceptedBatch> batches)
    {
        RollUp rollUp = RollUp.Of(batches);
        await using var c = (NpgsqlConnection)await Open();
        // Runs before the transaction begins: a failed statement inside it would abort the whole
        // transaction, even with the exception caught. A partition made here stays if the append
        // later rolls back, so the remembered set remains true.
        await EnsurePartitions(c, rollUp.InstallDays.Select(d => d.Day).Distinct());
        await using NpgsqlTransaction t = await c.BeginTransactionAsync();

        // The writes below must follow this column list in order and type, because binary COPY
        // matches by position and converts nothing.
        await using (NpgsqlBinaryImporter copy = await c.BeginBinaryImportAsync(
            "COPY stat_events (day, at, game, variant, install, kind, level, stage, seconds, stars, network, ad_kind, answer, video) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (AcceptedBatch accepted in batches)
            {
                StatBatch b = accepted.Batch;
                foreach (StatEvent e in b.Events)
                {
                    await copy.StartRowAsync();
                    await copy.WriteAsync(e.Day, NpgsqlDbType.Integer);
                    await copy.WriteAsync(e.At, NpgsqlDbType.Bigint);
                    await copy.WriteAsync(b.Game, NpgsqlDbType.Text);
                    await copy.WriteAsync(accepted.Variant, NpgsqlDbType.Text);
                    await copy.WriteAsync(b.Install, NpgsqlDbType.Text);
                    await copy.WriteAsync(e.Kind, NpgsqlDbType.Text);
                    await WriteOrNull(copy, e.Level, NpgsqlDbType.Integer);
                    await WriteOrNull(copy, e.Stage, NpgsqlDbType.Text);
                    await WriteOrNull(copy, e.Seconds, NpgsqlDbType.Double);
                    await WriteOrNull(copy, e.Stars, NpgsqlDbType.Integer);
                    await WriteOrNull(copy, e.Network, NpgsqlDbType.Text);
                    await WriteOrNull(copy, e.AdKind, NpgsqlDbType.Text);
                    await WriteOrNull(copy, e.Answer, NpgsqlDbType.Text);
                    await WriteOrNull(copy, e.Video, NpgsqlDbType.Text);
                }
            }
            // Without this call, disposing the importer cancels the COPY and no row is kept. The
            // importer must also be closed before the connection can run the next command.
            await copy.CompleteAsync();
        }

        // Install-days new to the store, with each install's first day (new installs get this one).
        RollUp.InstallDay[] days = [.. rollUp.InstallDays.OrderBy(d => d.Day)];
        var newDays = new List<(string Game, string Install, int Day)>();
        // DO NOTHING with RETURNING gives back only the rows really inserted. An install seen on
        // day 100 in two flushes is returned by the first and not by the second, so it is counted
        // once for that day.
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO stat_install_days (game, install, day) SELECT * FROM unnest(@g, @i, @d) ON CONFLICT DO NOTHING RETURNING game, install, day", c, t))
        {
            // The arrays are parallel: unnest joins them by position, so all must come from the
            // same sequence in the same order.
            insert.Parameters.AddWithValue("g", days.Select(d => d.Game).ToArray());
            insert.Parameters.AddWithValue("i", days.Select(d => d.Install).ToArray());
            insert.Parameters.AddWithValue("d", days.Select(d => d.Day).ToArray());
            await using NpgsqlDataReader r = await insert.ExecuteReaderAsync();
            while (await r.ReadAsync())
                newDays.Add((r.GetString(0), r.GetString(1), r.GetInt32(2)));
        }
        if (newDays.Count > 0)
        {
            // RETURNING gives only the key, so the variant is looked up here. ToDictionary throws
            // on a repeated key, so the roll-up must hold each game, install and day once.
            var variants = days.ToDictionary(d => (d.Game, d.Install, d.Day), d => d.Variant);
            var first = new Dictionary<(string, string), (int Day, string Variant)>();
            // One row per install, with its earliest new day: for days 100 and 101 it is 100. ON
            // CONFLICT DO UPDATE fails if one statement meets the same row twice.
            RollUp.InstallDay[] firsts = [.. newDays.GroupBy(d => (d.Game, d.Install)).Select(g => g.MinBy(d => d.Day))
                .Select(d => new RollUp.InstallDay(d.Game, d.Install, d.Day, variants[(d.Game, d.Install, d.Day)]))];
            // Setting first_day to itself changes nothing, but makes RETURNING include installs
            // already stored, which DO NOTHING would leave out. An install stored with first day
            // 90 that comes with day 97 returns 90 and its stored variant.
            await using (var installs = new NpgsqlCommand(
                "INSERT INTO stat_installs (game, install, first_day, variant) SELECT * FROM unnest(@g, @i, @d, @v) "
                + "ON CONFLICT (game, install) DO UPDATE SET first_day = stat_installs.first_day RETURNING game, install, first_day, variant", c, t))
            {
                installs.Parameters.AddWithValue("g", firsts.Select(d => d.Game).ToArray());
                installs.Parameters.AddWithValue("i", firsts.Select(d => d.Install).ToArray());
                installs.Parameters.AddWithValue("d", firsts.Select(d => d.Day).ToArray());
                installs.Parameters.AddWithValue("v", firsts.Select(d => d.Variant).ToArray());
                await using NpgsqlDataReader r = await installs.ExecuteReaderAsync();
                while (await r.ReadAsync())
                    first[(r.GetString(0), r.GetString(1))] = (r.GetInt32(2), r.GetString(3));
            }
            foreach ((string game, string install, int day) in newDays)
            {
                (int firstDay, string firstVariant) = first[(game, install)];
                // Passes the variant of this day as well as the first one, since the two can
                // differ.
                rollUp.CountInstallDay(new RollUp.InstallDay(game, install, day, variants[(game, install, day)]), firstDay, firstVariant);
            }
        }

        RollUp.LevelStart[] starts = [.. rollUp.LevelStarts.Values];
        if (starts.Length > 0)
        {
            // Leads from the returned key back to the whole level start. Only an install's first
            // start of a level is returned, so later flushes do not count that player again.
            var byKey = starts.ToDictionary(s => (s.Game, s.Install, s.Level));
            await using var levels = new NpgsqlCommand(
                "INSERT INTO stat_level_players (game, install, level) SELECT * FROM unnest(@g, @i, @l) ON CONFLICT DO NOTHING RETURNING game, install, level", c, t);
            levels.Parameters.AddWithValue("g", starts.Select(s => s.Game).ToArray());
            levels.Parameters.AddWithValue("i", starts.Select(s => s.Install).ToArray());
            levels.Parameters.AddWithValue("l", starts.Select(s => s.Level).ToArray());
            await using NpgsqlDataReader r = await levels.ExecuteReaderAsync();
            while (await r.ReadAsync())
                rollUp.CountLevelPlayer(byKey[(r.GetString(0), r.GetString(1), r.GetInt32(2))]);
        }

        // Read only now, after the database's answers above have been passed to the roll-up; taken
        // earlier, it would miss them.
        KeyValuePair<(int Span, RollUp.Key Key), (long Count, double Seconds)>[] counts = [.. rollUp.SpannedCounts()];
        // Adds to the stored row instead of replacing it: n = 5 stored and 3 in this flush make 8.
        // Each key may occur once in the arrays, or PostgreSQL refuses the statement.
        await using (var upsert = new NpgsqlCommand(
            $"INSERT INTO stat_counts ({CountColumns}, n, seconds) SELECT * FROM unnest(@span, @day, @game, @variant, @kind, @level, @detail, @n, @s) "
            + "ON CONFLICT (game, span, day, kind, variant, level, detail) DO UPDATE SET n = stat_counts.n + excluded.n, seconds = stat_counts.seconds + excluded.seconds", c, t))
        {
            upsert.Parameters.AddWithValue("span", counts.Select(k => k.Key.Span).ToArray());
            upsert.Parameters.AddWithValue("day", counts.Select(k => k.Key.Key.Day).ToArray());
            upsert.Parameters.AddWithValue("game", counts.Select(k => k.Key.Key.Game).ToArray());
            upsert.Parameters.AddWithValue("variant", counts.Select(k => k.Key.Key.Variant).ToArray());
            upsert.Parameters.AddWithValue("kind", counts.Select(k => k.Key.Key.Kind).ToArray());
            upsert.Parameters.AddWithValue("level", counts.Select(k => k.Key.Key.Level).ToArray());
            upsert.Parameters.AddWithValue("detail", counts.Select(k => k.Key.Key.Detail).ToArray());
            upsert.Parameters.AddWithValue("n", counts.Select(k => k.Value.Count).ToArray());
            upsert.Parameters.AddWithValue("s", counts.Select(k => k.Value.Seconds).ToArray());
            await upsert.ExecuteNonQueryAsync();
        }
        // Raw events and roll-ups become visible together. An exception before this point disposes
        // the transaction uncommitted, which rolls back both.
        await t.CommitAsync();
    }

    /// <summary>
    /// A null still has to be written, as each row must supply all the columns named in the COPY.
    /// This overload unwraps nullable numbers; the other takes strings.
    /// </summary>
    private static Task WriteOrNull<T>(NpgsqlBinaryImporter copy, T? value, NpgsqlDbType type) where T : struct =>
        value is T v ? copy.WriteAsync(v, type) : copy.WriteNullAsync();

    private static Task WriteOrNull(NpgsqlBinaryImporter copy, string? value, NpgsqlDbType type) =>
        value is not null ? copy.WriteAsync(value, type) : copy.WriteNullAsync();

    private async Task EnsurePartitions(NpgsqlConnection c, IEnumerable<int> days)
    {
        foreach (int day in days)
        {
            // The lock cannot be held across an await, so it is released before the SQL. Two
            // callers may then both send the CREATE for a day, which IF NOT EXISTS and the catch
            // below allow for.
            lock (_gate)
            {
                if (_partitions.Contains(day))
                    continue;
            }
            try
            {
                // The upper bound is exclusive: day 100 gives FROM (100) TO (101), exactly one
                // day.
                await Sql.Execute(c, null, $"CREATE TABLE IF NOT EXISTS {Partition(day)} PARTITION OF stat_events FOR VALUES FROM ({day}) TO ({day + 1})");
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateTable or PostgresErrorCodes.UniqueViolation)
            {
                // Another instance made it between our check and our statement.
            }
            // Reached only when the partition exists. Any other error leaves the day unrecorded,
            // so the next append tries again.
            lock (_gate)
                _partitions.Add(day);
        }
    }

    /// <summary>
    /// Drops the raw events of days before firstKeptDay, which is itself kept, and returns the
    /// number of partitions handled. The roll-up tables are not touched.
    /// </summary>
    public override async Task<int> DropBefore(int firstKeptDay)
    {
        await using DbConnection c = await Open();
        // Asks the catalogue rather than the remembered set, so partitions from earlier runs or
        // other instances are found too.
        List<string> children = await Sql.Rows(c, null, r => r.GetString(0),
            "SELECT child.relname FROM pg_inherits JOIN pg_class parent ON parent.oid = inhparent JOIN pg_class child ON child.oid = inhrelid WHERE parent.relname = 'stat_events'");
        int dropped = 0;
        foreach (string name in children)
        {
            // Only names ending in plain digits pass, as NumberStyles.None takes no sign or space;
            // other children are left alone. With firstKeptDay 100, stat_events_d99 goes and
            // stat_events_d100 stays.
            if (!name.StartsWith("stat_events_d", StringComparison.Ordinal)
                || !int.TryParse(name["stat_events_d".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int day) || day >= firstKeptDay)
                continue;
            await Sql.Execute(c, null, $"DROP TABLE IF EXISTS {Partition(day)}");
            // Forgetting the day lets a late event for it create the partition again; otherwise
            // this process would skip the CREATE and its COPY would fail.
            lock (_gate)
                _partitions.Remove(day);
            dropped++;
        }
        return dropped;
    }

    public override async ValueTask DisposeAsync() => await _source.DisposeAsync();
}
