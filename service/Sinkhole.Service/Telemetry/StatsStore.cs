using System.Data.Common;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// The play statistics: raw events for the retention period, and the daily roll-ups a report reads (it never
/// scans raw events). One writer at a time (<see cref="StatsWriter"/>) appends whole flushes, each in one
/// transaction: its raw events and its roll-up counts land together or not at all.
/// </summary>
public abstract class StatsStore : IAsyncDisposable
{
    public const int DefaultRetentionDays = 90;

    /// <summary>The longest range <see cref="Counts"/> reads, in days.</summary>
    public const int MaxCountDays = 4000;

    protected const string CountColumns = "span, day, game, variant, kind, level, detail";

    /// <summary>The raw events' columns, the same in both databases.</summary>
    protected const string EventColumns = "day integer NOT NULL, at bigint NOT NULL, game text NOT NULL, variant text NOT NULL, "
        + "install text NOT NULL, kind text NOT NULL, level integer, stage text, seconds double precision, stars integer, "
        + "network text, ad_kind text, answer text, video text";

    public abstract string Describe();

    protected abstract Task<DbConnection> Open();

    public static async Task<StatsStore> Open(string dataFolder, string? database) =>
        database is null ? await SqliteStatsStore.Open(dataFolder) : await PostgresStatsStore.Open(database);

    /// <summary>Writes the batches' raw events and roll-ups in one transaction.</summary>
    public abstract Task Append(IReadOnlyList<AcceptedBatch> batches);

    /// <summary>Removes every raw event older than <paramref name="firstKeptDay"/>; answers how many days went.</summary>
    public abstract Task<int> DropBefore(int firstKeptDay);

    /// <summary>A player's raw events and every row that names the install; answers the raw events removed.</summary>
    public async Task<long> RemoveInstall(string install)
    {
        await using DbConnection c = await Open();
        await using DbTransaction t = await c.BeginTransactionAsync();
        long removed = await Sql.Execute(c, t, "DELETE FROM stat_events WHERE install = @i", ("@i", install));
        await Sql.Execute(c, t, "DELETE FROM stat_install_days WHERE install = @i", ("@i", install));
        await Sql.Execute(c, t, "DELETE FROM stat_installs WHERE install = @i", ("@i", install));
        await Sql.Execute(c, t, "DELETE FROM stat_level_players WHERE install = @i", ("@i", install));
        await t.CommitAsync();
        return removed;
    }

    /// <summary>
    /// The roll-up of a game between two days, both included: the <see cref="StatCount.Daily"/> kinds day by day, the
    /// others summed over the range (their day <see cref="StatCount.AllDays"/>), so a report reads a few hundred rows
    /// whatever the range and the number of events.
    /// </summary>
    public async Task<IReadOnlyList<StatCount>> Counts(string game, int fromDay, int toDay)
    {
        // A report covers at most some hundreds of days; the spans of a longer range would be a long statement.
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)toDay - fromDay, MaxCountDays);
        await using DbConnection c = await Open();
        var parameters = new List<(string, object?)> { ("@g", game), ("@from", fromDay), ("@to", toDay), ("@all", StatCount.AllDays) };
        var daily = new List<string>();
        foreach (string kind in StatCount.Daily)
        {
            daily.Add("@k" + daily.Count);
            parameters.Add((daily[^1], kind));
        }
        var spans = new List<string>();
        foreach ((int span, int day) in RollUp.Cover(fromDay, toDay))
        {
            spans.Add($"(span = @s{spans.Count} AND day = @d{spans.Count})");
            parameters.Add(($"@s{spans.Count - 1}", span));
            parameters.Add(($"@d{spans.Count - 1}", day));
        }
        string kinds = string.Join(", ", daily);
        static StatCount Read(DbDataReader r) => new(Sql.Int(r, 0), r.GetString(1), r.GetString(2), Sql.Int(r, 3), r.GetString(4), Sql.Long(r, 5), r.GetDouble(6));
        List<StatCount> rows = await Sql.Rows(c, null, Read,
            $"SELECT day, variant, kind, level, detail, n, seconds FROM stat_counts WHERE game = @g AND kind IN ({kinds}) AND span = 1 AND day >= @from AND day <= @to",
            [.. parameters]);
        rows.AddRange(await Sql.Rows(c, null, Read,
            $"SELECT @all, variant, kind, level, detail, sum(n), sum(seconds) FROM stat_counts WHERE game = @g AND kind NOT IN ({kinds}) AND ({string.Join(" OR ", spans)}) "
            + "GROUP BY variant, kind, level, detail", [.. parameters]));
        return rows;
    }

    /// <summary>Raw events stored, of one game or all (tests and the benchmark).</summary>
    public async Task<long> RawCount(string? game = null, string? install = null)
    {
        await using DbConnection c = await Open();
        string where = (game is null ? "" : " AND game = @g") + (install is null ? "" : " AND install = @i");
        return Sql.Long(await Sql.Scalar(c, null, "SELECT count(*) FROM stat_events WHERE true" + where, ("@g", game ?? ""), ("@i", install ?? "")));
    }

    /// <summary>The games with statistics, by name.</summary>
    public async Task<IReadOnlyList<string>> Games()
    {
        await using DbConnection c = await Open();
        return await Sql.Rows(c, null, r => r.GetString(0), "SELECT DISTINCT game FROM stat_installs ORDER BY game");
    }

    public async Task<int> RetentionDays()
    {
        await using DbConnection c = await Open();
        object? value = await Sql.Scalar(c, null, "SELECT value FROM stat_settings WHERE name = 'retention_days'");
        return value is string text && int.TryParse(text, out int days) ? days : DefaultRetentionDays;
    }

    public async Task SetRetentionDays(int days)
    {
        await using DbConnection c = await Open();
        await Sql.Execute(c, null, "INSERT INTO stat_settings (name, value) VALUES ('retention_days', @v) ON CONFLICT (name) DO UPDATE SET value = @v",
            ("@v", days.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>The schema both databases share beside the raw events' table.</summary>
    protected const string RollUpSchema = """
        CREATE TABLE IF NOT EXISTS stat_counts (span integer NOT NULL, day integer NOT NULL, game text NOT NULL, variant text NOT NULL,
            kind text NOT NULL, level integer NOT NULL, detail text NOT NULL, n bigint NOT NULL, seconds double precision NOT NULL,
            PRIMARY KEY (game, span, day, kind, variant, level, detail));
        CREATE INDEX IF NOT EXISTS stat_counts_by_kind ON stat_counts (game, kind, span, day);
        CREATE TABLE IF NOT EXISTS stat_install_days (game text NOT NULL, install text NOT NULL, day integer NOT NULL, PRIMARY KEY (game, install, day));
        CREATE INDEX IF NOT EXISTS stat_install_days_by_install ON stat_install_days (install);
        CREATE TABLE IF NOT EXISTS stat_installs (game text NOT NULL, install text NOT NULL, first_day integer NOT NULL, variant text NOT NULL,
            PRIMARY KEY (game, install));
        CREATE INDEX IF NOT EXISTS stat_installs_by_install ON stat_installs (install);
        CREATE TABLE IF NOT EXISTS stat_level_players (game text NOT NULL, install text NOT NULL, level integer NOT NULL, PRIMARY KEY (game, install, level));
        CREATE INDEX IF NOT EXISTS stat_level_players_by_install ON stat_level_players (install);
        CREATE TABLE IF NOT EXISTS stat_settings (name text PRIMARY KEY, value text NOT NULL)
        """;

    protected static async Task RunScript(DbConnection c, DbTransaction? t, string script)
    {
        foreach (string statement in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            await Sql.Execute(c, t, statement);
    }

    public abstract ValueTask DisposeAsync();
}
