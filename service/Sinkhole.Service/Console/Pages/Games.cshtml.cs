/*
 * Backs the console page that edits three priorities for each game and a set of studio defaults,
 * reading and writing them through the store. Load builds Entries anew on each request, with the
 * defaults first and then the games in the store's order. A post handler checks its input, writes
 * under the signed-in operator's name and redirects to the GET, which builds its notice from the
 * query. A refused change loads the entries again and renders the page with status 422 and the
 * message. Sentence also words the errors of other console pages.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>The games and their three priorities, and the studio's defaults for a game the service does not know.</summary>
public sealed class GamesModel(IServiceStore store) : PageModel
{
    /// <summary>One form of the page: the defaults (<see cref="Game"/> empty) or one game.</summary>
    public sealed record Entry(string Key, string Game, string Title, string Label, int[] Values)
    {
        public bool IsDefaults => Game.Length == 0;
    }

    /// <summary>The reply's member names, as the page and the game spell them.</summary>
    public static readonly string[] Members = ["ratepriority", "adspriority", "zorvadspriority"];

    /// <summary>
    /// Empty until Load has run; Known and the error paths search it, so they must come after Load.
    /// </summary>
    public IReadOnlyList<Entry> Entries { get; private set; } = [];

    public string? Notice { get; private set; }

    /// <summary>The form the error belongs to (an entry's key, or "new"), with the values as they were sent.</summary>
    public string? ErrorFor { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// The raw text in the order of Members, kept as strings so that input such as "abc" can be
    /// shown again.
    /// </summary>
    public string[] Posted { get; private set; } = ["", "", ""];

    public string NewGame { get; private set; } = "";

    public async Task OnGetAsync(string? saved, string? added, string? removed)
    {
        await Load();
        // The names come from the query, so one is repeated only if it is listed now. A removed
        // game can no longer be listed, so only the form of its name is checked.
        Notice = saved is not null ? (saved.Length == 0 ? "Saved the studio defaults." : Known(saved) ? $"Saved the priorities of {saved}." : null)
            : added is not null && Known(added) ? $"Added {added}; it starts with the studio defaults."
            : removed is not null && StoreRules.IsPackageName(removed) ? $"Removed {removed}; it gets the studio defaults again."
            : null;
    }

    public async Task<IActionResult> OnPostSaveAsync(string? game, string? ratepriority, string? adspriority, string? zorvadspriority)
    {
        // A blank form field binds as null; from here on the empty string means the studio
        // defaults.
        game ??= "";
        Posted = [ratepriority ?? "", adspriority ?? "", zorvadspriority ?? ""];
        string? rateError = Parse("ratepriority", ratepriority, out int rate);
        string? adsError = Parse("adspriority", adspriority, out int ads);
        string? zorvError = Parse("zorvadspriority", zorvadspriority, out int zorv);
        // One message is shown at a time, the first in the order rate, ads, zorv.
        string? error = rateError ?? adsError ?? zorvError;
        if (error is null)
        {
            var priorities = new Priorities(rate, ads, zorv);
            error = StoreRules.CheckPriorities(priorities);
            // SetGamePriorities is also how a game gets added, so an unlisted name is turned away
            // here before the write.
            if (error is null && game.Length > 0 && await store.FindGame(game) is null)
                error = $"{game} is not one of the games here.";
            if (error is null)
            {
                try
                {
                    if (game.Length == 0)
                        await store.SetDefaultPriorities(priorities, User.OperatorName());
                    else
                        await store.SetGamePriorities(game, priorities, User.OperatorName());
                    // Redirecting means that a page reload repeats the GET and not the post.
                    return RedirectToPage(new { saved = game });
                }
                catch (StoreRefusedException e)
                {
                    error = e.Message;
                }
            }
        }
        await Load();
        ErrorFor = game.Length == 0 ? "defaults" : Entries.FirstOrDefault(e => e.Game == game)?.Key;
        Error = Sentence(error);
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    public async Task<IActionResult> OnPostAddAsync(string? game)
    {
        NewGame = game?.Trim() ?? "";
        string? error = StoreRules.CheckPackageName(NewGame);
        // Without this, adding a listed game would write the defaults over its own priorities.
        if (error is null && await store.FindGame(NewGame) is not null)
            error = $"{NewGame} is here already.";
        if (error is null)
        {
            try
            {
                // A game is added by giving it priorities, starting from the defaults as they are
                // at this moment.
                await store.SetGamePriorities(NewGame, await store.DefaultPriorities(), User.OperatorName());
                return RedirectToPage(new { added = NewGame });
            }
            catch (StoreRefusedException e)
            {
                error = e.Message;
            }
        }
        await Load();
        (ErrorFor, Error) = ("new", Sentence(error));
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    public async Task<IActionResult> OnPostRemoveAsync(string? game)
    {
        string? error = null;
        try
        {
            if (game is null || await store.FindGame(game) is null)
                error = "That game is not here.";
            else
            {
                await store.RemoveGame(game, User.OperatorName());
                return RedirectToPage(new { removed = game });
            }
        }
        catch (StoreRefusedException e)
        {
            error = e.Message;
        }
        await Load();
        // Falls back to the "new" form when the game has no entry, so the message still has a form
        // to appear on.
        ErrorFor = Entries.FirstOrDefault(e => e.Game == game)?.Key ?? "new";
        Error = Sentence(error);
        // The remove post carries no numbers, so the fields are refilled from the stored values.
        Posted = Entries.FirstOrDefault(e => e.Game == game)?.Values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray() ?? Posted;
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    /// <summary>A priority as typed: a whole number, then the store's range check.</summary>
    internal static string? Parse(string member, string? text, out int value)
    {
        value = 0;
        string t = text?.Trim() ?? "";
        // Surrounding spaces and a leading sign are accepted: " 7 " gives 7, and "-3" parses here
        // and is left to CheckPriorities. Empty text, "1.5" and "1,000" fail here.
        return int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            ? null : $"{member} must be a whole number from 0 to 10";
    }

    /// <summary>A store message ("adspriority must be ...") as a sentence on the form.</summary>
    internal static string Sentence(string? message)
    {
        // The fallback text keeps m from being empty, which the m[0] below relies on. "adspriority
        // must be 5" only gains a full stop, while "a catalogue is full" becomes "A catalogue is
        // full."
        string m = string.IsNullOrEmpty(message) ? "The change was refused" : message;
        // The three members keep their own spelling, as the page and the game write them.
        if (!Members.Any(member => m.StartsWith(member + " ", StringComparison.Ordinal)))
            m = char.ToUpperInvariant(m[0]) + m[1..];
        return m.EndsWith('.') ? m : m + ".";
    }

    private bool Known(string game) => Entries.Any(e => e.Game == game);

    private async Task Load()
    {
        Priorities defaults = await store.DefaultPriorities();
        var entries = new List<Entry> { new("defaults", "", "Studio defaults", "Studio defaults", [defaults.Rate, defaults.Ads, defaults.Zorv]) };
        int n = 0;
        foreach (GameRecord g in await store.Games())
        {
            Priorities p = g.Priorities;
            // The key is the position in this load (game0, game1), so it can point to another game
            // after an add or remove; posts therefore identify a game by name. The values follow
            // the order of Members.
            entries.Add(new Entry($"game{n++}", g.PackageName, g.PackageName, "Priorities of " + g.PackageName, [p.Rate, p.Ads, p.Zorv]));
        }
        Entries = entries;
    }
}
