/*
 * Holds the priorities: one row of defaults and a row for each game with its own, between which
 * PrioritiesFor chooses for an app id. The setters check their input, then call Write with a row
 * method that makes the change in the given transaction and returns the old and new value for the
 * history. The optional basedOn is the id of the change the caller last saw; RemoveGame shows how
 * a later change makes it stale. Refuse turns a fault text into an exception for the whole class.
 */
using System.Data.Common;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    public async Task<Priorities> DefaultPriorities()
    {
        await using DbConnection connection = await Open();
        return await ReadDefaults(connection, null);
    }

    /// <summary>
    /// Taking [0] relies on the first schema step, which inserts row 1; the table's CHECK allows no
    /// other id.
    /// </summary>
    private static async Task<Priorities> ReadDefaults(DbConnection c, DbTransaction? t) =>
        (await Sql.Rows(c, t, ReadPriorities, "SELECT rate, ads, zorv FROM default_priorities WHERE id = 1"))[0];

    private static Priorities ReadPriorities(DbDataReader r) => new(Sql.Int(r, 0), Sql.Int(r, 1), Sql.Int(r, 2));

    public async Task SetDefaultPriorities(Priorities priorities, string who, long? basedOn = null)
    {
        Refuse(StoreRules.CheckPriorities(priorities));
        await Write(ChangeSubject.Defaults, who, (c, t) => SetDefaultsRows(c, t, priorities), basedOn: basedOn);
    }

    private static async Task<(string?, string?)> SetDefaultsRows(DbConnection c, DbTransaction t, Priorities priorities)
    {
        Refuse(StoreRules.CheckPriorities(priorities));
        Priorities old = await ReadDefaults(c, t);
        await Sql.Execute(c, t, "UPDATE default_priorities SET rate = @r, ads = @a, zorv = @z WHERE id = 1",
            ("@r", priorities.Rate), ("@a", priorities.Ads), ("@z", priorities.Zorv));
        return (StoredValues.Write(old), StoredValues.Write(priorities));
    }

    public async Task<IReadOnlyList<GameRecord>> Games()
    {
        await using DbConnection connection = await Open();
        List<GameRecord> games = await Sql.Rows(connection, null, ReadGame, "SELECT package, rate, ads, zorv FROM games");
        games.Sort((a, b) => string.CompareOrdinal(a.PackageName, b.PackageName));
        return games;
    }

    /// <summary>
    /// Column 0 is the package, so the priorities start at 1 here but at 0 in ReadPriorities.
    /// </summary>
    private static GameRecord ReadGame(DbDataReader r) => new(r.GetString(0), new Priorities(Sql.Int(r, 1), Sql.Int(r, 2), Sql.Int(r, 3)));

    public async Task<GameRecord?> FindGame(string packageName)
    {
        await using DbConnection connection = await Open();
        return await FindGame(connection, null, packageName);
    }

    private static async Task<GameRecord?> FindGame(DbConnection c, DbTransaction? t, string packageName) =>
        (await Sql.Rows(c, t, ReadGame, "SELECT package, rate, ads, zorv FROM games WHERE package = @p", ("@p", packageName))).FirstOrDefault();

    public async Task SetGamePriorities(string packageName, Priorities priorities, string who, long? basedOn = null)
    {
        Refuse(StoreRules.CheckPackageName(packageName) ?? StoreRules.CheckPriorities(priorities));
        await Write(ChangeSubject.Game(packageName), who, (c, t) => SetGameRows(c, t, packageName, priorities), basedOn: basedOn);
    }

    private static async Task<(string?, string?)> SetGameRows(DbConnection c, DbTransaction t, string packageName, Priorities priorities)
    {
        // Checked here as well, because EndExperiment comes straight to this method with B's
        // priorities.
        Refuse(StoreRules.CheckPriorities(priorities));
        GameRecord? old = await FindGame(c, t, packageName);
        // One statement adds the game or changes it; the row read just before tells which, null
        // meaning it was added.
        await Sql.Execute(c, t,
            "INSERT INTO games (package, rate, ads, zorv) VALUES (@p, @r, @a, @z) ON CONFLICT (package) DO UPDATE SET rate = @r, ads = @a, zorv = @z",
            ("@p", packageName), ("@r", priorities.Rate), ("@a", priorities.Ads), ("@z", priorities.Zorv));
        return (old is null ? null : StoredValues.Write(old.Priorities), StoredValues.Write(priorities));
    }

    public async Task RemoveGame(string packageName, string who, long? basedOn = null)
    {
        if (await FindGame(packageName) is null)
            throw new StoreRefusedException($"there is no game {packageName}");
        // Checked before its catalogue goes too (and again with the game's own write).
        await using (DbConnection connection = await Open())
        {
            // With basedOn 41 and a latest change of 45 the form is stale, and it is refused while
            // nothing has been removed yet. A null basedOn skips the test, and a game with no
            // recorded change passes it.
            if (basedOn is long version && await LastChange(connection, null, ChangeSubject.Game(packageName)) is Change latest && latest.Id != version)
                throw new StaleFormException(latest);
        }
        // Its own catalogue goes first, as a change of its own, so the history can bring it back.
        CatalogueScope own = CatalogueScope.Of(packageName);
        // The order matters, as RemoveGameRows refuses a game that still has adverts. An empty
        // list needs no videos or ids checked, so this write just deletes the scope's rows.
        await Write(ChangeSubject.Catalogue(own), who, (c, t) => ReplaceCatalogueRows(c, t, own, []));
        await Write(ChangeSubject.Game(packageName), who, (c, t) => RemoveGameRows(c, t, packageName), basedOn: basedOn);
    }

    private static async Task<(string?, string?)> RemoveGameRows(DbConnection c, DbTransaction t, string packageName)
    {
        GameRecord? old = await FindGame(c, t, packageName);
        // A game's own catalogue has its package name as scope, as in ScopeKey. An advert added
        // since the catalogue was cleared stops the removal here.
        if (await Sql.Scalar(c, t, "SELECT count(*) FROM house_ads WHERE scope = @s", ("@s", packageName)) is { } n && Sql.Long(n) > 0)
            throw new StoreRefusedException($"{packageName} still has house adverts of its own: remove them first");
        await Sql.Execute(c, t, "DELETE FROM games WHERE package = @p", ("@p", packageName));
        return (old is null ? null : StoredValues.Write(old.Priorities), null);
    }

    /// <summary>
    /// An app id without a row in games gets all three defaults; the two sources are not mixed
    /// number by number.
    /// </summary>
    public async Task<Priorities> PrioritiesFor(string appid)
    {
        await using DbConnection connection = await Open();
        GameRecord? game = await FindGame(connection, null, appid);
        return game?.Priorities ?? await ReadDefaults(connection, null);
    }

    /// <summary>Throws the refusal when a check found a fault.</summary>
    protected static void Refuse(string? fault)
    {
        if (fault is not null)
            throw new StoreRefusedException(fault);
    }
}
