using Sinkhole.Telemetry;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// A game's reports over a range of days, read from the roll-ups only: every figure the Reports page charts and the
/// CSV exports write. Levels are as the player sees them (the first is 1); variants are "A" and, while or after an
/// experiment, "B".
/// </summary>
public sealed class StatsReport
{
    public sealed record LevelRow(int Level, long Players, long Started, long Won, long Lost);

    public sealed record AdRow(string Network, string AdKind, long Shown, long Closed, long Rewarded);

    public sealed record VideoRow(string Video, long Shown, long Played);

    public sealed record DayRow(DateOnly Day, long Players, long Sessions, double Minutes);

    /// <summary>A variant's figures: <c>Players</c> counts the new players of the range (the cohort whose return is measured).</summary>
    public sealed record VariantRow(string Variant, long Players, long Started, long Won, long NewPlayers, long Return1, long Return7);

    private readonly IReadOnlyList<StatCount> _counts;
    private readonly ILookup<string, StatCount> _byKind;

    public StatsReport(string game, DateOnly from, DateOnly to, IReadOnlyList<StatCount> counts)
    {
        Game = game;
        From = from;
        To = to;
        _counts = counts;
        _byKind = counts.ToLookup(c => c.Kind, StringComparer.Ordinal);
        Variants = [.. counts.Select(c => c.Variant).Distinct().Order(StringComparer.Ordinal)];
        Days = [.. Enumerable.Range(0, to.DayNumber - from.DayNumber + 1).Select(i => from.AddDays(i))];
    }

    public string Game { get; }
    public DateOnly From { get; }
    public DateOnly To { get; }
    public IReadOnlyList<string> Variants { get; }
    public IReadOnlyList<DateOnly> Days { get; }

    public bool IsEmpty => _counts.Count == 0;

    public static int DayNumberOf(DateOnly day) => day.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    private IEnumerable<StatCount> Of(string kind, string? variant = null) =>
        variant is null ? _byKind[kind] : _byKind[kind].Where(c => c.Variant == variant);

    private long Sum(string kind, string? variant = null) => Of(kind, variant).Sum(c => c.Count);

    public IReadOnlyList<DayRow> PerDay(string? variant = null)
    {
        int first = DayNumberOf(From);
        long[] players = new long[Days.Count], sessions = new long[Days.Count];
        double[] seconds = new double[Days.Count];
        foreach (StatCount c in Of(StatCount.Players, variant))
            players[c.Day - first] += c.Count;
        foreach (StatCount c in Of(StatKind.SessionStart, variant))
            sessions[c.Day - first] += c.Count;
        foreach (StatCount c in Of(StatKind.SessionEnd, variant))
            seconds[c.Day - first] += c.Seconds;
        return [.. Days.Select((day, i) => new DayRow(day, players[i], sessions[i], seconds[i] / 60))];
    }

    /// <summary>The level funnel: players reaching each level, its starts, wins and losses.</summary>
    public IReadOnlyList<LevelRow> Levels(string? variant = null)
    {
        // One pass over the level kinds: a report of many days and levels reads each row once.
        var rows = new SortedDictionary<int, long[]>();
        string[] kinds = [StatCount.LevelPlayers, StatKind.LevelStart, StatKind.LevelWin, StatKind.LevelLoss];
        for (int k = 0; k < kinds.Length; k++)
        {
            foreach (StatCount c in Of(kinds[k], variant))
            {
                if (!rows.TryGetValue(c.Level, out long[]? row))
                    rows[c.Level] = row = new long[kinds.Length];
                row[k] += c.Count;
            }
        }
        return [.. rows.Select(r => new LevelRow(r.Key, r.Value[0], r.Value[1], r.Value[2], r.Value[3]))];
    }

    /// <summary>Losses per stage, most first.</summary>
    public IReadOnlyList<(string Stage, long Losses)> LossesByStage() =>
        [.. Of(StatCount.StageLosses).GroupBy(c => c.Detail).Select(g => (g.Key, g.Sum(c => c.Count))).OrderByDescending(r => r.Item2).ThenBy(r => r.Key, StringComparer.Ordinal)];

    /// <summary>Where players stop: those who reached a level and not the next one.</summary>
    public IReadOnlyList<(int Level, long Stopped)> Stops()
    {
        IReadOnlyList<LevelRow> levels = Levels();
        return [.. levels.Select((row, i) => (row.Level, Math.Max(0, row.Players - (i + 1 < levels.Count && levels[i + 1].Level == row.Level + 1 ? levels[i + 1].Players : 0))))];
    }

    public IReadOnlyList<AdRow> Adverts() =>
        [.. Of(StatKind.AdShown).Concat(Of(StatKind.AdClosed)).Concat(Of(StatKind.AdRewarded)).GroupBy(c => c.Detail).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g =>
            {
                string[] parts = g.Key.Split(' ');
                return new AdRow(parts[0], parts.Length > 1 ? parts[1] : "", g.Where(c => c.Kind == StatKind.AdShown).Sum(c => c.Count),
                    g.Where(c => c.Kind == StatKind.AdClosed).Sum(c => c.Count), g.Where(c => c.Kind == StatKind.AdRewarded).Sum(c => c.Count));
            })];

    public long Sessions => Sum(StatKind.SessionStart);
    public long Wins => Sum(StatKind.LevelWin);
    public long RatePrompts => Sum(StatKind.RatePrompt);

    public IReadOnlyList<(string Answer, long Count)> RateAnswers() =>
        [.. StatKind.Answers.Select(a => (a, Of(StatKind.RateAnswer).Where(c => c.Detail == a).Sum(c => c.Count)))];

    public IReadOnlyList<VideoRow> HouseAdverts() =>
        [.. Of(StatKind.HouseAdShown).Concat(Of(StatKind.HouseAdPlay)).GroupBy(c => c.Detail).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new VideoRow(g.Key, g.Where(c => c.Kind == StatKind.HouseAdShown).Sum(c => c.Count), g.Where(c => c.Kind == StatKind.HouseAdPlay).Sum(c => c.Count)))];

    public IReadOnlyList<VariantRow> ByVariant() =>
        [.. Variants.Select(v => new VariantRow(v, Sum(StatCount.NewPlayers, v), Sum(StatKind.LevelStart, v), Sum(StatKind.LevelWin, v),
            Sum(StatCount.NewPlayers, v), Sum(StatCount.Return1, v), Sum(StatCount.Return7, v)))];

    /// <summary>The test of A against B for wins per level started, and for day-1 and day-7 return; null without two variants.</summary>
    public (double? Wins, double? Return1, double? Return7)? Comparison()
    {
        IReadOnlyList<VariantRow> rows = ByVariant();
        if (rows.FirstOrDefault(r => r.Variant == Buckets.A) is not { } a || rows.FirstOrDefault(r => r.Variant == Buckets.B) is not { } b)
            return null;
        return (ProportionTest.PValue(a.Won, a.Started, b.Won, b.Started),
            ProportionTest.PValue(a.Return1, a.NewPlayers, b.Return1, b.NewPlayers),
            ProportionTest.PValue(a.Return7, a.NewPlayers, b.Return7, b.NewPlayers));
    }
}
