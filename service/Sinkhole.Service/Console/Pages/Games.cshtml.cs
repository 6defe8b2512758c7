using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>The games and their three priorities, and the studio's defaults for a game the service does not know.</summary>
public sealed class GamesModel(IServiceStore store) : PageModel
{
    /// <summary>One form of the page: the defaults (<see cref="Game"/> empty) or one game.</summary>
    public sealed record Entry(string Key, string Game, string Title, string Label, int[] Values, long Version)
    {
        public bool IsDefaults => Game.Length == 0;
    }

    /// <summary>The reply's member names, as the page and the game spell them.</summary>
    public static readonly string[] Members = ["ratepriority", "adspriority", "zorvadspriority"];

    public IReadOnlyList<Entry> Entries { get; private set; } = [];

    public string? Notice { get; private set; }

    /// <summary>The form the error belongs to (an entry's key, or "new"), with the values as they were sent.</summary>
    public string? ErrorFor { get; private set; }

    /// <summary>The form's own message (not one field's), such as a refusal of a stale form.</summary>
    public string? Error { get; private set; }

    /// <summary>Each field's message, by member name ("new" for the package name of a new game).</summary>
    public FieldErrors Fields { get; } = new();

    public string[] Posted { get; private set; } = ["", "", ""];

    /// <summary>When a stale form was refused: the values it sent, shown beside the values now.</summary>
    public int[]? Yours { get; private set; }

    public string NewGame { get; private set; } = "";

    public async Task OnGetAsync(string? saved, string? added, string? removed)
    {
        await Load();
        Notice = saved is not null ? (saved.Length == 0 ? "Saved the studio defaults." : Known(saved) ? $"Saved the priorities of {saved}." : null)
            : added is not null && Known(added) ? $"Added {added}; it starts with the studio defaults."
            : removed is not null && StoreRules.IsPackageName(removed) ? $"Removed {removed}; it gets the studio defaults again."
            : null;
    }

    public async Task<IActionResult> OnPostSaveAsync(string? game, string? ratepriority, string? adspriority, string? zorvadspriority, long? version)
    {
        game ??= "";
        Posted = [ratepriority ?? "", adspriority ?? "", zorvadspriority ?? ""];
        var values = new int[3];
        for (int i = 0; i < 3; i++)
            Fields.Add(Members[i], Parse(Members[i], Posted[i], out values[i]));
        string? error = null;
        if (!Fields.Any)
        {
            var priorities = new Priorities(values[0], values[1], values[2]);
            if (game.Length > 0 && await store.FindGame(game) is null)
                error = $"{game} is not one of the games here.";
            else
            {
                try
                {
                    if (game.Length == 0)
                        await store.SetDefaultPriorities(priorities, User.OperatorName(), version);
                    else
                        await store.SetGamePriorities(game, priorities, User.OperatorName(), version);
                    return RedirectToPage(new { saved = game });
                }
                catch (StaleFormException stale)
                {
                    // The page now shows what is stored (and its version); the values sent stand beside them.
                    await Load();
                    ErrorFor = KeyOf(game);
                    Error = FieldErrors.Sentence($"{stale.Latest.What} were {StaleFormException.Since(stale.Latest)}, so nothing was saved. "
                        + "The form shows the values now, with yours beside them: save again to put yours in their place");
                    Yours = values;
                    Response.StatusCode = StatusCodes.Status409Conflict;
                    return Page();
                }
                catch (StoreRefusedException e)
                {
                    error = e.Message;
                }
            }
        }
        await Load();
        ErrorFor = KeyOf(game);
        Error = error is null ? null : FieldErrors.Sentence(error);
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    private string? KeyOf(string game) => game.Length == 0 ? "defaults" : Entries.FirstOrDefault(e => e.Game == game)?.Key;

    public async Task<IActionResult> OnPostAddAsync(string? game)
    {
        NewGame = game?.Trim() ?? "";
        string? error = StoreRules.CheckPackageName(NewGame);
        if (error is null && await store.FindGame(NewGame) is not null)
            error = $"{NewGame} is here already";
        if (error is null)
        {
            try
            {
                await store.SetGamePriorities(NewGame, await store.DefaultPriorities(), User.OperatorName());
                return RedirectToPage(new { added = NewGame });
            }
            catch (StoreRefusedException e)
            {
                error = e.Message;
            }
        }
        await Load();
        ErrorFor = "new";
        Fields.Add("new", error);
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    public async Task<IActionResult> OnPostRemoveAsync(string? game, long? version)
    {
        string? error = null;
        try
        {
            if (game is null || await store.FindGame(game) is null)
                error = "That game is not here.";
            else
            {
                await store.RemoveGame(game, User.OperatorName(), version);
                return RedirectToPage(new { removed = game });
            }
        }
        catch (StoreRefusedException e)
        {
            error = e.Message;
        }
        await Load();
        ErrorFor = Entries.FirstOrDefault(e => e.Game == game)?.Key ?? "new";
        Error = FieldErrors.Sentence(error);
        Posted = Entries.FirstOrDefault(e => e.Game == game)?.Values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray() ?? Posted;
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    /// <summary>A priority as typed: a whole number from 0 to 10 (the store's own range).</summary>
    internal static string? Parse(string member, string? text, out int value)
    {
        value = 0;
        string t = text?.Trim() ?? "";
        return int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value is >= Priorities.Min and <= Priorities.Max
            ? null : $"{member} must be a whole number from 0 to 10";
    }

    private bool Known(string game) => Entries.Any(e => e.Game == game);

    private async Task Load()
    {
        // Versions first: a change landing in between makes a form's version older than its values, never newer.
        IReadOnlyDictionary<string, Change> last = await store.LastChanges();
        Priorities defaults = await store.DefaultPriorities();
        var entries = new List<Entry> { new("defaults", "", "Studio defaults", "Studio defaults", [defaults.Rate, defaults.Ads, defaults.Zorv], last.VersionOf(ChangeSubject.Defaults)) };
        int n = 0;
        foreach (GameRecord g in await store.Games())
        {
            Priorities p = g.Priorities;
            entries.Add(new Entry($"game{n++}", g.PackageName, g.PackageName, "Priorities of " + g.PackageName, [p.Rate, p.Ads, p.Zorv],
                last.VersionOf(ChangeSubject.Game(g.PackageName))));
        }
        Entries = entries;
    }
}
