/*
 * Shows one game's statistics and lets an operator start or end its experiment and set how long
 * raw events are kept. OnGetAsync loads the list of games first, then reads the range, then lets
 * Load fill the report, the game's record and its experiment together. A post handler checks its
 * text input, calls a store and redirects with a done word that OnGetAsync turns into a notice.
 * Faults found by the checks and refusals thrown by the service's store both end in Refused, which
 * rebuilds the page with status 422.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;
using Sinkhole.Service.Telemetry;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>
/// A game's play statistics over a range of days, charted and tabled, split by variant while an experiment runs;
/// and the experiment itself: start one (B's priorities and its share), or end it keeping A or B.
/// </summary>
public sealed class ReportsModel(IServiceStore store, StatsWriter stats, TimeProvider clock) : PageModel
{
    public IReadOnlyList<string> Games { get; private set; } = [];

    /// <summary>
    /// Stays null when there is no game to show or the asked range was refused; Load sets it along
    /// with Report.
    /// </summary>
    public ReportRange? Range { get; private set; }

    public StatsReport? Report { get; private set; }

    /// <summary>
    /// Null when the chosen game is known only from its statistics and has no record in the
    /// service's store.
    /// </summary>
    public GameRecord? GameRecord { get; private set; }

    public Experiment? Experiment { get; private set; }

    public string? Notice { get; private set; }

    /// <summary>Days the raw events are kept (the roll-ups stay).</summary>
    public int RetentionDays { get; private set; } = StatsStore.DefaultRetentionDays;

    public string? Error { get; private set; }

    /// <summary>The experiment form's values as sent, when it was refused.</summary>
    public string[] Posted { get; private set; } = ["", "", "", ""];

    public async Task<IActionResult> OnGetAsync(string? game, string? from, string? to, string? done)
    {
        await LoadGames();
        // Without a game in the query, the first in ordinal order is shown; with no games at all,
        // the page appears empty with status 200.
        game ??= Games.FirstOrDefault();
        if (game is null)
            return Page();
        if (!ReportRange.TryRead(game, from, to, Today(), out ReportRange range, out string error))
        {
            // A bad range stops before Load, so the page carries the fault and the list of games
            // but no report.
            Error = Sentence(error);
            Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page();
        }
        await Load(range);
        // Must follow Load, because the "started" text takes B's share from the Experiment loaded
        // there.
        Notice = done switch
        {
            "started" => $"Started the experiment of {game}: B goes to {Experiment?.ShareOfB}% of the players from their next launch.",
            "keptA" => $"Ended the experiment of {game}: every player gets A's priorities from their next launch.",
            "keptB" => $"Ended the experiment of {game}: B's priorities are now the game's, for every player from their next launch.",
            "retention" => $"Raw events are now kept for {RetentionDays} days.",
            _ => null,
        };
        return Page();
    }

    public async Task<IActionResult> OnPostStartAsync(string? game, string? share, string? ratepriority, string? adspriority, string? zorvadspriority)
    {
        // Kept before the checks, in the order share, ratepriority, adspriority, zorvadspriority;
        // a page that reads them by index depends on that order.
        Posted = [share ?? "", ratepriority ?? "", adspriority ?? "", zorvadspriority ?? ""];
        string? error = StoreRules.CheckPackageName(game);
        // These need starting values because a TryParse below is skipped once an error is set.
        int shareOfB = 0, rate = 0, ads = 0, zorv = 0;
        // With ??= the first fault wins and later checks do not run. NumberStyles.None takes
        // digits only, so "+5", "-5" and " 5" are refused. The message spells out the limits as 1
        // to 99, so a change to MinShare or MaxShare needs a change to the text too.
        error ??= !int.TryParse(share, NumberStyles.None, CultureInfo.InvariantCulture, out shareOfB) || shareOfB is < Experiment.MinShare or > Experiment.MaxShare
            ? "the share of B must be a whole number from 1 to 99 percent" : null;
        error ??= !int.TryParse(ratepriority, NumberStyles.None, CultureInfo.InvariantCulture, out rate) ? "ratepriority must be a whole number from 0 to 10" : null;
        error ??= !int.TryParse(adspriority, NumberStyles.None, CultureInfo.InvariantCulture, out ads) ? "adspriority must be a whole number from 0 to 10" : null;
        error ??= !int.TryParse(zorvadspriority, NumberStyles.None, CultureInfo.InvariantCulture, out zorv) ? "zorvadspriority must be a whole number from 0 to 10" : null;
        if (error is null)
        {
            try
            {
                // A null error proves that game passed CheckPackageName, which is why game! is
                // used here. A refusal by the store sets error and falls through to Refused below.
                await store.StartExperiment(game!, shareOfB, new Priorities(rate, ads, zorv), User.OperatorName());
                return Redirect(ConsoleSetup.Root + "/reports?game=" + Uri.EscapeDataString(game!) + "&done=started");
            }
            catch (StoreRefusedException e)
            {
                error = e.Message;
            }
        }
        return await Refused(game, error);
    }

    public async Task<IActionResult> OnPostEndAsync(string? game, string? keep)
    {
        // The comparison is exact, so "a" or "b" is refused. The letter is later appended to
        // "done=kept", giving the keptA or keptB that OnGetAsync knows.
        string? error = StoreRules.CheckPackageName(game) ?? (keep is "A" or "B" ? null : "choose A or B to keep");
        if (error is null)
        {
            try
            {
                await store.EndExperiment(game!, keep == "B", User.OperatorName());
                return Redirect(ConsoleSetup.Root + "/reports?game=" + Uri.EscapeDataString(game!) + "&done=kept" + keep);
            }
            catch (StoreRefusedException e)
            {
                error = e.Message;
            }
        }
        return await Refused(game, error);
    }

    public async Task<IActionResult> OnPostRetentionAsync(string? game, string? days, [FromServices] ILogger<ReportsModel> log)
    {
        // 1 and 3650 are accepted, 0 and 3651 refused, and so is text that is not plain digits.
        if (!int.TryParse(days, NumberStyles.None, CultureInfo.InvariantCulture, out int kept) || kept is < 1 or > MaxRetentionDays)
            return await Refused(game, $"raw events are kept for a whole number of days from 1 to {MaxRetentionDays}");
        // The setting belongs to the whole statistics store, not to the game; game only decides
        // which report is shown afterwards. The call does not take the operator's name, so the log
        // line below records who made the change.
        await stats.Store.SetRetentionDays(kept);
        log.LogInformation("statistics: {Who} set the retention of raw events to {Days} days", User.OperatorName(), kept);
        // A missing or malformed game is left out of the address, which then ends in
        // "/reports?done=retention", and OnGetAsync picks the first game.
        return Redirect(ConsoleSetup.Root + "/reports?" + (StoreRules.IsPackageName(game) ? "game=" + Uri.EscapeDataString(game!) + "&" : "") + "done=retention");
    }

    /// <summary>The longest retention an operator may set (ten years).</summary>
    public const int MaxRetentionDays = 3650;

    private async Task<IActionResult> Refused(string? game, string error)
    {
        await LoadGames();
        // The range the operator was looking at is not posted, so the report comes back with the
        // range TryRead gives for no dates. If the game cannot be read, the error is shown without
        // a report.
        if (game is not null && ReportRange.TryRead(game, null, null, Today(), out ReportRange range, out _))
            await Load(range);
        Error = Sentence(error);
        Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        return Page();
    }

    private async Task LoadGames()
    {
        RetentionDays = await stats.Store.RetentionDays();
        // The set merges the games of both stores: one found in both appears once, and one with
        // statistics but no record can still be chosen.
        var games = new SortedSet<string>(StringComparer.Ordinal);
        foreach (GameRecord g in await store.Games())
            games.Add(g.PackageName);
        foreach (string g in await stats.Store.Games())
            games.Add(g);
        Games = [.. games];
    }

    private async Task Load(ReportRange range)
    {
        Range = range;
        Report = await range.Load(stats.Store);
        GameRecord = await store.FindGame(range.Game);
        Experiment = await store.FindExperiment(range.Game);
    }

    /// <summary>
    /// The day is the UTC day, whatever time zone the server runs in.
    /// </summary>
    private DateOnly Today() => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>
    /// Turns "choose A or B to keep" into "Choose A or B to keep."; a full stop already there is
    /// not doubled, and empty text stays empty.
    /// </summary>
    private static string Sentence(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..] + (text.EndsWith('.') ? "" : ".");

    /// <summary>
    /// Whole values get no decimals and others one or two: 1234 gives "1,234", 1234.5 gives
    /// "1,234.5" and 0.256 gives "0.26".
    /// </summary>
    public static string Number(double value) => value.ToString(value == Math.Floor(value) ? "#,0" : "#,0.0#", CultureInfo.InvariantCulture);

    /// <summary>
    /// 1 of 8 gives "12.5%"; a whole of zero gives a dash, as the division would have no meaningful
    /// result.
    /// </summary>
    public static string Ratio(long part, long whole) => whole == 0 ? "–" : ((double)part / whole).ToString("0.0%", CultureInfo.InvariantCulture);
}
