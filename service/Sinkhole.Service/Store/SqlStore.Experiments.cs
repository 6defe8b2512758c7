/*
 * Keeps the priority experiments, at most one per game, as rows of the experiments table. Variant
 * A is the game's own row in games; the experiment's row holds B's priorities and B's share in
 * percent. Starting and ending run through Write, whose delegates return the old and new value for
 * the history.
 */
using System.Data.Common;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    public async Task<IReadOnlyList<Experiment>> Experiments()
    {
        await using DbConnection connection = await Open();
        return await Sql.Rows(connection, null, ReadExperiment, "SELECT game, share, rate, ads, zorv, started FROM experiments ORDER BY game");
    }

    public async Task<Experiment?> FindExperiment(string game)
    {
        await using DbConnection connection = await Open();
        return await FindExperiment(connection, null, game);
    }

    private static async Task<Experiment?> FindExperiment(DbConnection c, DbTransaction? t, string game) =>
        (await Sql.Rows(c, t, ReadExperiment, "SELECT game, share, rate, ads, zorv, started FROM experiments WHERE game = @g", ("@g", game))).FirstOrDefault();

    /// <summary>
    /// Reads by column number, so both SELECT lists must keep this order: game, share, rate, ads,
    /// zorv, started.
    /// </summary>
    private static Experiment ReadExperiment(DbDataReader r) =>
        new(r.GetString(0), Sql.Int(r, 1), new Priorities(Sql.Int(r, 2), Sql.Int(r, 3), Sql.Int(r, 4)), Sql.Time(r, 5));

    public async Task StartExperiment(string game, int shareOfB, Priorities b, string who)
    {
        Refuse(StoreRules.CheckPriorities(b)
            ?? (shareOfB is < Experiment.MinShare or > Experiment.MaxShare ? "the share of B must be a whole number from 1 to 99 percent" : null));
        if (await FindGame(game) is null)
            throw new StoreRefusedException($"there is no game {game}: add it with its priorities (variant A) first");
        // Starting again while an experiment runs replaces its share and priorities and sets a new
        // start time; the running one goes to the history as the old value.
        await Write(ChangeSubject.Experiment(game), who, (c, t) =>
            SetExperimentRows(c, t, new Experiment(game, shareOfB, b, DateTimeOffset.UtcNow)));
    }

    /// <summary>Ends the game's experiment: with <paramref name="keepB"/> B's priorities become the game's for everyone first.</summary>
    public async Task EndExperiment(string game, bool keepB, string who)
    {
        Experiment running = await FindExperiment(game) ?? throw new StoreRefusedException($"{game} runs no experiment");
        // These are two writes and so two changes. B goes to the game first: if that write is
        // refused, the experiment with B's numbers is still there. Without keepB the game's row
        // stays as it was.
        if (keepB)
            await Write(ChangeSubject.Game(game), who, (c, t) => SetGameRows(c, t, game, running.B));
        await Write(ChangeSubject.Experiment(game), who, (c, t) => RemoveExperimentRows(c, t, game));
    }

    private static async Task<(string?, string?)> SetExperimentRows(DbConnection c, DbTransaction t, Experiment experiment)
    {
        Experiment? old = await FindExperiment(c, t, experiment.Game);
        await Sql.Execute(c, t,
            "INSERT INTO experiments (game, share, rate, ads, zorv, started) VALUES (@g, @s, @r, @a, @z, @at) "
            + "ON CONFLICT (game) DO UPDATE SET share = @s, rate = @r, ads = @a, zorv = @z, started = @at",
            ("@g", experiment.Game), ("@s", experiment.ShareOfB), ("@r", experiment.B.Rate), ("@a", experiment.B.Ads), ("@z", experiment.B.Zorv),
            ("@at", experiment.Started.ToUnixTimeMilliseconds()));
        return (old is null ? null : StoredValues.Write(old), StoredValues.Write(experiment));
    }

    /// <summary>
    /// The old value is null when the game had no experiment; the DELETE then simply matches no
    /// row.
    /// </summary>
    private static async Task<(string?, string?)> RemoveExperimentRows(DbConnection c, DbTransaction t, string game)
    {
        Experiment? old = await FindExperiment(c, t, game);
        await Sql.Execute(c, t, "DELETE FROM experiments WHERE game = @g", ("@g", game));
        return (old is null ? null : StoredValues.Write(old), null);
    }
}
