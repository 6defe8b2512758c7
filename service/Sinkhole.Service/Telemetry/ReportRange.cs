/*
 * Turns the query's text into a checked report range, and a range back into a query or a loaded
 * report. TryRead is the gate: it checks the game, settles the last day, then the first, and
 * builds the range only once both fit. Load and Query then work from those stored days.
 */
using System.Globalization;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// The game and days a report covers, from the query (<c>game</c>, <c>from</c>, <c>to</c> as yyyy-MM-dd, UTC days,
/// both included): the last 30 days up to today when none are given, at most <see cref="MaxDays"/>.
/// </summary>
public sealed record ReportRange(string Game, DateOnly From, DateOnly To)
{
    public const int DefaultDays = 30;
    public const int MaxDays = 400;
    public const string DateFormat = "yyyy-MM-dd";

    public static bool TryRead(string? game, string? from, string? to, DateOnly today, out ReportRange range, out string error)
    {
        range = null!;
        if (Store.StoreRules.CheckPackageName(game) is string fault)
        {
            error = "game: " + fault;
            return false;
        }
        // Counted so that both ends are included: 30 days ending on day 100 start on day 71.
        DateOnly last = today, first = today.AddDays(-(DefaultDays - 1));
        if (!string.IsNullOrEmpty(to) && !DateOnly.TryParseExact(to, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out last))
        {
            error = "to: a day is written yyyy-MM-dd";
            return false;
        }
        // Read after the last day because a missing first day counts back from it, not from today:
        // a lone to of 2024-03-30 gives 2024-03-01.
        if (!string.IsNullOrEmpty(from) && !DateOnly.TryParseExact(from, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out first))
        {
            error = "from: a day is written yyyy-MM-dd";
            return false;
        }
        else if (string.IsNullOrEmpty(from))
            first = last.AddDays(-(DefaultDays - 1));
        if (first > last)
        {
            error = "from is after to";
            return false;
        }
        // Both ends count, hence the 1: a difference of 399 passes, 400 is refused.
        if (last.DayNumber - first.DayNumber + 1 > MaxDays)
        {
            error = $"a report covers at most {MaxDays} days";
            return false;
        }
        range = new ReportRange(game!, first, last);
        error = "";
        return true;
    }

    public async Task<StatsReport> Load(StatsStore store) =>
        new(Game, From, To, await store.Counts(Game, StatsReport.DayNumberOf(From), StatsReport.DayNumberOf(To)));

    public string Query => $"game={Uri.EscapeDataString(Game)}&from={Text(From)}&to={Text(To)}";

    public static string Text(DateOnly day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);
}
