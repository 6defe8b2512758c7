using System.Globalization;

namespace Sinkhole.Service.Store;

/// <summary>
/// Undo of a change that later changes of the same subject followed: the value with just that change taken back
/// and the later ones kept, where the two do not touch the same part (a priority the later changes left alone, an
/// advert they did not edit, move or remove again); otherwise the undo is refused, naming the later changes.
/// </summary>
internal static class UndoAlone
{
    /// <summary>Whether this change can be taken back on its own, and the value to write then (null: none, as stored).</summary>
    public static (bool Possible, string? Value) Value(Change change, string? now)
    {
        if (change.Subject == ChangeSubject.Defaults || change.Subject.StartsWith(ChangeSubject.GamePrefix, StringComparison.Ordinal))
            return Priorities(change.OldValue, change.NewValue, now);
        if (change.Subject.StartsWith(ChangeSubject.CataloguePrefix, StringComparison.Ordinal))
            return Catalogue(change.OldValue, change.NewValue, now);
        return (false, null); // a video is one value: its later changes replaced all of it
    }

    public static string Refusal(Change change, IReadOnlyList<Change> later)
    {
        IEnumerable<string> named = later.Take(5).Select(c =>
            string.Create(CultureInfo.InvariantCulture, $"#{c.Id} by {c.Who} at {c.When.UtcDateTime:yyyy-MM-dd HH:mm} UTC"));
        string more = later.Count > 5 ? $" and {later.Count - 5} more" : "";
        return $"change #{change.Id} cannot be undone on its own: {change.What} changed again since, in {string.Join(", ", named)}{more}, "
            + "and undoing it would drop those changes too; undo the later ones first, or change the value by hand";
    }

    private static (bool, string?) Priorities(string? before, string? after, string? now)
    {
        if (before is null || after is null || now is null)
            return (false, null); // the game was added or removed: its later changes depend on it
        Priorities b = StoredValues.ReadPriorities(before), a = StoredValues.ReadPriorities(after), n = StoredValues.ReadPriorities(now);
        int? rate = Field(b.Rate, a.Rate, n.Rate), ads = Field(b.Ads, a.Ads, n.Ads), zorv = Field(b.Zorv, a.Zorv, n.Zorv);
        return rate is null || ads is null || zorv is null ? (false, null) : (true, StoredValues.Write(new Priorities(rate.Value, ads.Value, zorv.Value)));
    }

    /// <summary>A number this change set goes back when nothing changed it since; one it left alone stays as it is now.</summary>
    private static int? Field(int before, int after, int now) => before == after ? now : now == after ? before : null;

    private static (bool, string?) Catalogue(string? before, string? after, string? now)
    {
        List<HouseAd> b = before is null ? [] : [.. StoredValues.ReadCatalogue(before)];
        List<HouseAd> a = after is null ? [] : [.. StoredValues.ReadCatalogue(after)];
        List<HouseAd> n = now is null ? [] : [.. StoredValues.ReadCatalogue(now)];
        var beforeIds = b.Select(r => r.Id).ToHashSet();
        var afterIds = a.Select(r => r.Id).ToHashSet();
        if (!b.Where(r => afterIds.Contains(r.Id)).Select(r => r.Id).SequenceEqual(a.Where(r => beforeIds.Contains(r.Id)).Select(r => r.Id)))
            return (false, null); // a move: where the records stand now is the later changes' doing
        foreach (HouseAd added in a.Where(r => !beforeIds.Contains(r.Id)))
        {
            if (!n.Remove(added))
                return (false, null); // edited or removed since
        }
        foreach (HouseAd edited in a.Where(r => beforeIds.Contains(r.Id)))
        {
            HouseAd old = b.First(r => r.Id == edited.Id);
            if (old == edited)
                continue;
            int at = n.IndexOf(edited);
            if (at < 0)
                return (false, null);
            n[at] = old;
        }
        foreach (HouseAd removed in b.Where(r => !afterIds.Contains(r.Id)))
        {
            if (n.Any(r => r.Id == removed.Id || r.VideoName == removed.VideoName))
                return (false, null);
            n.Insert(Math.Min(b.IndexOf(removed), n.Count), removed);
        }
        return (true, n.Count == 0 ? null : StoredValues.Write(n));
    }
}
