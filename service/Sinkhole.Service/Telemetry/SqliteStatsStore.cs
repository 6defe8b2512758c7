/*
 * Writes play events to SQLite and folds them into the counters that reports read. The static Open
 * prepares the file and its tables once; afterwards each operation takes its own connection from
 * the instance Open. Append does the main work in one transaction: raw events first, then the
 * install and level tables decide who is new, and last the counters, which depend on those
 * answers.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Sinkhole.Service.Store;
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// The statistics in their own SQLite file, "stats.db" beside the store's, so a flood of events never holds up
/// an operator's edit. WAL with normal syncs: a crash may lose the last flush, never corrupt the file.
/// </summary>
public sealed class SqliteStatsStore : StatsStore
{
    public const string FileName = "stats.db";

    private readonly string _connectionString;
    private readonly string _path;

    private SqliteStatsStore(string path)
    {
        _path = path;
        // Pooling makes a connection per operation cheap; a command retries for up to 10 seconds
        // while another connection holds the lock.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 10 }.ToString();
    }

    public static async Task<SqliteStatsStore> Open(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var store = new SqliteStatsStore(Path.Combine(Path.GetFullPath(dataFolder), FileName));
        await using DbConnection c = await store.Open();
        // WAL mode is kept in the database file, so setting it here serves later connections too.
        await Sql.Execute(c, null, "PRAGMA journal_mode=WAL");
        // RunScript splits at each semicolon, so no statement here may contain one. IF NOT EXISTS
        // lets an existing file be opened again.
        await RunScript(c, null, $"""
            CREATE TABLE IF NOT EXISTS stat_events ({EventColumns});
            CREATE INDEX IF NOT EXISTS stat_events_by_day ON stat_events (day);
            CREATE INDEX IF NOT EXISTS stat_events_by_install ON stat_events (install)
            """);
        await RunScript(c, null, RollUpSchema);
        return store;
    }

    public override string Describe() => "SQLite " + _path;

    protected override async Task<DbConnection> Open()
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        // This setting belongs to the connection, not the file, so it is applied at each opening.
        await Sql.Execute(c, null, "PRAGMA synchronous=NORMAL");
        return c;
    }

    public override async Task Append(IReadOnlyList<AcceptedBatch> batches)
    {
        RollUp rollUp = RollUp.Of(batches);
        await using var c = (SqliteConnection)await Open();
        // Leaving before the commit, by an exception for example, disposes the transaction and
        // rolls the whole flush back.
        await using var t = (SqliteTransaction)await c.BeginTransactionAsync();

        await using (SqliteCommand insert = c.CreateCommand())
        {
            insert.Transaction = t;
            // No columns are named, so the values must follow the order of EventColumns exactly.
            insert.CommandText = "INSERT INTO stat_events VALUES ($day, $at, $game, $variant, $install, $kind, $level, $stage, $seconds, $stars, $network, $adKind, $answer, $video)";
            // The order of these names fixes the indexes used below: day is p[0], level p[6],
            // video p[13].
            SqliteParameter[] p = [.. "day at game variant install kind level stage seconds stars network adKind answer video".Split(' ')
                .Select(n => insert.Parameters.Add(new SqliteParameter("$" + n, null)))];
            insert.Prepare();
            foreach (AcceptedBatch accepted in batches)
            {
                StatBatch b = accepted.Batch;
                foreach (StatEvent e in b.Events)
                {
                    p[0].Value = e.Day; p[1].Value = e.At; p[2].Value = b.Game; p[3].Value = accepted.Variant; p[4].Value = b.Install;
                    // SQLite parameters need DBNull for a missing value. The raw row thus keeps
                    // NULL where the roll-up counts level 0.
                    p[5].Value = e.Kind; p[6].Value = (object?)e.Level ?? DBNull.Value; p[7].Value = (object?)e.Stage ?? DBNull.Value;
                    p[8].Value = (object?)e.Seconds ?? DBNull.Value; p[9].Value = (object?)e.Stars ?? DBNull.Value;
                    p[10].Value = (object?)e.Network ?? DBNull.Value; p[11].Value = (object?)e.AdKind ?? DBNull.Value;
                    p[12].Value = (object?)e.Answer ?? DBNull.Value; p[13].Value = (object?)e.Video ?? DBNull.Value;
                    await insert.ExecuteNonQueryAsync();
                }
            }
        }

        // Earliest day first, since the first insert fixes an install's first day. A new install
        // seen on days 20 and 21 in one flush counts as new on 20, then as a day-1 return credited
        // to 20.
        foreach (RollUp.InstallDay seen in rollUp.InstallDays.OrderBy(d => d.Day))
        {
            // No row inserted means this install was already counted that day, perhaps in an
            // earlier flush or under another variant.
            if (await Sql.Execute(c, t, "INSERT INTO stat_install_days (game, install, day) VALUES (@g, @i, @d) ON CONFLICT DO NOTHING",
                    ("@g", seen.Game), ("@i", seen.Install), ("@d", seen.Day)) == 0)
                continue;
            await Sql.Execute(c, t, "INSERT INTO stat_installs (game, install, first_day, variant) VALUES (@g, @i, @d, @v) ON CONFLICT DO NOTHING",
                ("@g", seen.Game), ("@i", seen.Install), ("@d", seen.Day), ("@v", seen.Variant));
            // Read back because the insert above leaves an older row untouched; either way one row
            // exists, so first[0] is there.
            List<(int, string)> first = await Sql.Rows(c, t, r => (Sql.Int(r, 0), r.GetString(1)),
                "SELECT first_day, variant FROM stat_installs WHERE game = @g AND install = @i", ("@g", seen.Game), ("@i", seen.Install));
            rollUp.CountInstallDay(seen, first[0].Item1, first[0].Item2);
        }
        foreach (RollUp.LevelStart start in rollUp.LevelStarts.Values)
        {
            // One row inserted means the install's first start of this level; a repeat gives 0 and
            // adds no player.
            if (await Sql.Execute(c, t, "INSERT INTO stat_level_players (game, install, level) VALUES (@g, @i, @l) ON CONFLICT DO NOTHING",
                    ("@g", start.Game), ("@i", start.Install), ("@l", start.Level)) == 1)
                rollUp.CountLevelPlayer(start);
        }

        await using (SqliteCommand upsert = c.CreateCommand())
        {
            upsert.Transaction = t;
            // The conflict columns must match the primary key of stat_counts. A stored count of 5
            // and a flushed 3 become 8.
            upsert.CommandText = $"INSERT INTO stat_counts ({CountColumns}, n, seconds) VALUES ($span, $day, $game, $variant, $kind, $level, $detail, $n, $s) "
                + "ON CONFLICT (game, span, day, kind, variant, level, detail) DO UPDATE SET n = n + excluded.n, seconds = seconds + excluded.seconds";
            SqliteParameter[] p = [.. "span day game variant kind level detail n s".Split(' ').Select(n => upsert.Parameters.Add(new SqliteParameter("$" + n, null)))];
            upsert.Prepare();
            // Must follow both loops above, which still add to the counters. Each counter yields a
            // row per span: day 100 goes to day 98 for spans 49 and 7, and to 100 for span 1.
            foreach (((int span, RollUp.Key key), (long count, double seconds)) in rollUp.SpannedCounts())
            {
                p[0].Value = span; p[1].Value = key.Day; p[2].Value = key.Game; p[3].Value = key.Variant; p[4].Value = key.Kind;
                p[5].Value = key.Level; p[6].Value = key.Detail; p[7].Value = count; p[8].Value = seconds;
                await upsert.ExecuteNonQueryAsync();
            }
        }
        await t.CommitAsync();
    }

    /// <summary>
    /// Only raw events go, and firstKeptDay itself stays; the roll-ups remain, so reports still
    /// cover the dropped days.
    /// </summary>
    public override async Task<int> DropBefore(int firstKeptDay)
    {
        await using DbConnection c = await Open();
        object? days = await Sql.Scalar(c, null, "SELECT count(DISTINCT day) FROM stat_events WHERE day < @d", ("@d", firstKeptDay));
        await Sql.Execute(c, null, "DELETE FROM stat_events WHERE day < @d", ("@d", firstKeptDay));
        return (int)Sql.Long(days);
    }

    public override ValueTask DisposeAsync()
    {
        // Closes the idle pooled connections, which would otherwise keep the file open. It acts on
        // the whole process's SQLite pools, not just this store's.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
