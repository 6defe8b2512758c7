/*
 * Reads and edits the lists of house adverts, one list per scope, in the house_ads table. Edits
 * run inside Write, whose delegate hands back the catalogue's old and new value for the history.
 * SetCatalogue brings a whole list, while the single-advert methods change the current one through
 * EditCatalogue; both end in ReplaceCatalogue, which deletes the scope's rows and inserts the list
 * again, so a row's position is its index in the list. CatalogueFor picks the list for one app id.
 */
using System.Data.Common;

namespace Sinkhole.Service.Store;

public abstract partial class SqlStore
{
    // In the house_ads table the studio-wide catalogue has the scope "", a game's own its package name.
    private static string ScopeKey(CatalogueScope scope) => scope.Game ?? "";

    public async Task<IReadOnlyList<HouseAd>> Catalogue(CatalogueScope scope)
    {
        await using DbConnection connection = await Open();
        return await ReadCatalogue(connection, null, scope);
    }

    private static Task<List<HouseAd>> ReadCatalogue(DbConnection c, DbTransaction? t, CatalogueScope scope) =>
        Sql.Rows(c, t, r => new HouseAd(Sql.Long(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)),
            "SELECT id, title, package, iosid, videoname FROM house_ads WHERE scope = @s ORDER BY position", ("@s", ScopeKey(scope)));

    public async Task<IReadOnlyList<HouseAd>> SetCatalogue(CatalogueScope scope, IReadOnlyList<HouseAd> records, string who)
    {
        // Filled inside the delegate, whose own return value carries just the old and new text.
        IReadOnlyList<HouseAd> stored = [];
        await Write(ChangeSubject.Catalogue(scope), who, async (c, t) =>
        {
            (string? old, string? now, stored) = await ReplaceCatalogue(c, t, scope, records, keepUnknownIds: false);
            return (old, now);
        });
        return stored;
    }

    public async Task<HouseAd> AddHouseAd(CatalogueScope scope, HouseAd record, string who)
    {
        // Id 0 makes ReplaceCatalogue take a new id, and as it keeps the list's order the added
        // advert is stored last.
        IReadOnlyList<HouseAd> stored = await EditCatalogue(scope, who, list => list.Add(record with { Id = 0 }));
        return stored[^1];
    }

    public Task UpdateHouseAd(CatalogueScope scope, HouseAd record, string who, long? basedOn = null) =>
        EditCatalogue(scope, who, list => list[IndexOf(list, record.Id)] = record, basedOn);

    public Task MoveHouseAd(CatalogueScope scope, long id, int index, string who, long? basedOn = null) =>
        EditCatalogue(scope, who, list =>
        {
            int from = IndexOf(list, id);
            HouseAd moved = list[from];
            list.RemoveAt(from);
            // The index counts places after the removal: in A, B, C, moving A to 2 leaves B, C and
            // gives B, C, A. An index past either end lands at that end, so -1 means first.
            list.Insert(Math.Clamp(index, 0, list.Count), moved);
        }, basedOn);

    public Task RemoveHouseAd(CatalogueScope scope, long id, string who, long? basedOn = null) =>
        EditCatalogue(scope, who, list => list.RemoveAt(IndexOf(list, id)), basedOn);

    /// <summary>
    /// Throws inside the edit, so an advert that somebody else has removed meanwhile is refused
    /// before a row is touched.
    /// </summary>
    private static int IndexOf(List<HouseAd> list, long id)
    {
        int index = list.FindIndex(r => r.Id == id);
        return index >= 0 ? index : throw new StoreRefusedException($"there is no house advert {id} in that catalogue");
    }

    /// <summary>Reads, edits and writes one catalogue inside one write transaction, so two editors never lose an edit.</summary>
    private async Task<IReadOnlyList<HouseAd>> EditCatalogue(CatalogueScope scope, string who, Action<List<HouseAd>> edit, long? basedOn = null)
    {
        IReadOnlyList<HouseAd> stored = [];
        await Write(ChangeSubject.Catalogue(scope), who, async (c, t) =>
        {
            List<HouseAd> list = await ReadCatalogue(c, t, scope);
            edit(list);
            (string? old, string? now, stored) = await ReplaceCatalogue(c, t, scope, list, keepUnknownIds: false);
            return (old, now);
        }, basedOn: basedOn);
        return stored;
    }

    /// <summary>
    /// Lets a restored advert have its old id back, and drops the stored list to fit the delegate
    /// that Write takes.
    /// </summary>
    private static async Task<(string?, string?)> ReplaceCatalogueRows(DbConnection c, DbTransaction t, CatalogueScope scope, IReadOnlyList<HouseAd> records)
    {
        (string? old, string? now, _) = await ReplaceCatalogue(c, t, scope, records, keepUnknownIds: true);
        return (old, now);
    }

    /// <summary>
    /// Checks the new list whole, then swaps the scope's rows for it. A record keeps its id when the scope holds it
    /// (and, when <paramref name="keepUnknownIds"/> is set for an undo, when no other record has it); any other
    /// record gets a new id from the database.
    /// </summary>
    private static async Task<(string? Old, string? New, IReadOnlyList<HouseAd> Stored)> ReplaceCatalogue(
        DbConnection c, DbTransaction t, CatalogueScope scope, IReadOnlyList<HouseAd> records, bool keepUnknownIds)
    {
        if (records.Count > StoreRules.MaxCatalogueRecords)
            throw new StoreRefusedException($"a catalogue holds at most {StoreRules.MaxCatalogueRecords} house adverts");
        if (scope.Game is { } game)
        {
            Refuse(StoreRules.CheckPackageName(game));
            // An empty list passes even when the game has no row, so a catalogue can still be
            // cleared then.
            if (records.Count > 0 && await FindGame(c, t, game) is null)
                throw new StoreRefusedException($"there is no game {game}: add it first");
        }
        var videoNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (HouseAd record in records)
        {
            Refuse(StoreRules.CheckHouseAd(record));
            // Studio-wide, Game is null and matches no package name; CatalogueFor drops a game's
            // own advert from that list on reading.
            if (record.PackageName == scope.Game)
                throw new StoreRefusedException($"{scope.Game} cannot promote itself");
            if (!videoNames.Add(record.VideoName))
                throw new StoreRefusedException($"two house adverts name the video {record.VideoName}");
            if (await Sql.Scalar(c, t, "SELECT sha256 FROM videos WHERE videoname = @v", ("@v", record.VideoName)) is null)
                throw new StoreRefusedException($"there is no video {record.VideoName}: upload it first");
        }

        // Read before the DELETE, because these rows supply both the ids that may be kept and the
        // history's old value.
        List<HouseAd> old = await ReadCatalogue(c, t, scope);
        var oldIds = old.Select(r => r.Id).ToHashSet();
        await Sql.Execute(c, t, "DELETE FROM house_ads WHERE scope = @s", ("@s", ScopeKey(scope)));
        var stored = new List<HouseAd>(records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            HouseAd r = records[i];
            // The scope's rows are gone by now, so this SELECT finds just other scopes' adverts
            // and those inserted earlier in the loop. When an undo brings back id 7, it stays 7 if
            // no row has it and becomes a new id if another catalogue does. An ordinary edit gives
            // an unknown 7 a new id, and 0 gets one in either case.
            bool keepId = r.Id > 0 && (oldIds.Contains(r.Id)
                || (keepUnknownIds && await Sql.Scalar(c, t, "SELECT id FROM house_ads WHERE id = @id", ("@id", r.Id)) is null));
            (string, object?)[] values = [("@s", ScopeKey(scope)), ("@pos", i), ("@title", r.Title), ("@pkg", r.PackageName), ("@ios", r.IosId), ("@video", r.VideoName)];
            object? id = keepId
                ? await Sql.Scalar(c, t, "INSERT INTO house_ads (id, scope, position, title, package, iosid, videoname) VALUES (@id, @s, @pos, @title, @pkg, @ios, @video) RETURNING id",
                    [("@id", r.Id), .. values])
                : await Sql.Scalar(c, t, "INSERT INTO house_ads (scope, position, title, package, iosid, videoname) VALUES (@s, @pos, @title, @pkg, @ios, @video) RETURNING id", values);
            stored.Add(r with { Id = Sql.Long(id) });
        }
        string? oldValue = old.Count == 0 ? null : StoredValues.Write(old);
        string? newValue = stored.Count == 0 ? null : StoredValues.Write(stored);
        return (oldValue, newValue, stored);
    }

    /// <summary>
    /// An empty app id gets the studio-wide list whole. Another gets its own list, or the
    /// studio-wide one when its own is empty. A text that is no package name has no list to look
    /// up, since ReplaceCatalogue refuses such a scope.
    /// </summary>
    public async Task<IReadOnlyList<HouseAd>> CatalogueFor(string appid)
    {
        await using DbConnection connection = await Open();
        if (appid.Length == 0)
            return await ReadCatalogue(connection, null, CatalogueScope.StudioWide);
        List<HouseAd> list = StoreRules.IsPackageName(appid) ? await ReadCatalogue(connection, null, CatalogueScope.Of(appid)) : [];
        if (list.Count == 0)
            list = await ReadCatalogue(connection, null, CatalogueScope.StudioWide);
        // Comes after the fallback, so a studio-wide list that holds just this game's advert ends
        // up empty.
        list.RemoveAll(r => r.PackageName == appid);
        return list;
    }
}
