/*
 * Builds the question shown before a game, an operator, an advert or a video is removed, and
 * changes nothing itself. OnGetAsync tries the four kinds in turn, and a branch is taken only when
 * its parameter is present, the user's role allows the removal and the store still has the record.
 * The branch fills Asked with the texts, the address to post to, the way back and the hidden
 * fields. FindAdvert serves the advert branch, whose id has meaning only within one catalogue.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>
/// Asks before a removal, on a page of its own (no script): what goes, what follows from it, and a form that sends
/// the removal to the page it belongs to, carrying the version of what was shown here.
/// </summary>
public sealed class RemoveModel(IServiceStore store) : PageModel
{
    /// <summary>What a confirmation shows and sends.</summary>
    public sealed record Confirmation(string Heading, string Explanation, string Action, string Back, IReadOnlyList<(string Name, string Value)> Fields);

    /// <summary>
    /// Set whenever the page itself is shown, since OnGetAsync answers 404 while it is null.
    /// </summary>
    public Confirmation? Asked { get; private set; }

    public async Task<IActionResult> OnGetAsync(string? game, string? @operator, long? advert, string? scope, string? video)
    {
        // Read before the records: a change that lands between the reads leaves the form with the
        // older version, not with one newer than what is shown.
        IReadOnlyDictionary<string, Change> last = await store.LastChanges();
        string Version(string subject) => last.VersionOf(subject).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (game is not null && User.IsEditor() && await store.FindGame(game) is GameRecord g)
        {
            // Only a catalogue with at least one advert counts as the game's own list; an empty
            // one leaves the sentence about it out.
            bool ownList = (await store.Catalogue(CatalogueScope.Of(g.PackageName))).Count > 0;
            Asked = new($"Remove {g.PackageName}?",
                $"{g.PackageName} then gets the studio defaults again at its next launch"
                + (ownList ? ", and its own list of house adverts goes with it (the studio-wide catalogue takes its place)." : "."),
                "/console/games?handler=Remove", "/console/games", [("game", g.PackageName), ("version", Version(ChangeSubject.Game(g.PackageName)))]);
        }
        else if (@operator is not null && User.IsAdmin() && @operator != User.OperatorName() && await store.FindOperator(@operator) is OperatorAccount a)
        {
            // The account's name is the one field sent; unlike a game or an advert, no version
            // goes with it.
            Asked = new($"Remove the operator {a.Name}?", $"{a.Name} can no longer sign in, and every session of theirs ends at once.",
                "/console/operators?handler=Remove", "/console/operators", [("name", a.Name)]);
        }
        else if (advert is long id && User.IsEditor() && await FindAdvert(scope, id) is (CatalogueScope where, HouseAd ad))
        {
            // The studio-wide list has no game, so its address has no query and the handler is
            // joined with "?"; for game a.b the address is "/console/houseads?game=a.b" and the
            // handler follows with "&".
            string back = "/console/houseads" + (where.Game is null ? "" : "?game=" + Uri.EscapeDataString(where.Game));
            Asked = new($"Remove the advert {ad.Title}?", $"The {where} no longer promotes {ad.PackageName}; a game gets the list without it at its next launch.",
                back + (where.Game is null ? "?" : "&") + "handler=Remove", back,
                [("game", where.Game ?? ""), ("id", ad.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("version", Version(ChangeSubject.Catalogue(where)))]);
        }
        else if (video is not null && User.IsEditor() && (await store.Videos()).FirstOrDefault(v => v.VideoName == video) is VideoRecord v)
        {
            Asked = new($"Remove the video {v.VideoName}?", "Devices that have it keep their copy; it can be put back from the history.",
                "/console/houseads?handler=RemoveVideo", "/console/houseads", [("game", ""), ("video", v.VideoName)]);
        }
        // A missing record, a role too low and an absent parameter get the same 404, so the answer
        // does not tell which it was.
        return Asked is null ? NotFound() : Page();
    }

    private async Task<(CatalogueScope, HouseAd)?> FindAdvert(string? scope, long id)
    {
        // A null or empty scope stands for the studio-wide catalogue.
        CatalogueScope where = string.IsNullOrEmpty(scope) ? CatalogueScope.StudioWide : CatalogueScope.Of(scope);
        // A malformed package name ends the search before the store is asked for its catalogue.
        if (where.Game is not null && !StoreRules.IsPackageName(where.Game))
            return null;
        // The id is looked up in this catalogue alone, so an advert listed under another scope is
        // not found.
        return (await store.Catalogue(where)).FirstOrDefault(r => r.Id == id) is HouseAd ad ? (where, ad) : null;
    }
}
