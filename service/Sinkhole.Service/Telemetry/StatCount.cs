namespace Sinkhole.Service.Telemetry;

/// <summary>
/// One row of the daily roll-up: how many of a kind a game's variant saw on a day, at a level (0 when none), for a
/// detail (the stage of <see cref="StageLosses"/>, "network kind" of an advert, the answer, the video; "" when none), and the seconds
/// they carried. Besides the statistics' own kinds: <see cref="Players"/> and the others below.
/// </summary>
public readonly record struct StatCount(int Day, string Variant, string Kind, int Level, string Detail, long Count, double Seconds)
{
    /// <summary>Players seen on the day (one an install and day).</summary>
    public const string Players = "players";
    /// <summary>Installs seen for the first time on the day.</summary>
    public const string NewPlayers = "newPlayers";
    /// <summary>Of the day's new players, those seen again one day, and seven days, later (counted on the first day).</summary>
    public const string Return1 = "return1";
    public const string Return7 = "return7";
    /// <summary>Players who started a level for the first time on the day.</summary>
    public const string LevelPlayers = "levelPlayers";
    /// <summary>Losses by stage (the detail), beside the losses by level, so neither multiplies the other's rows.</summary>
    public const string StageLosses = "stageLosses";

    /// <summary>The kinds a report reads day by day; the others it reads summed over the range (<see cref="AllDays"/>).</summary>
    public static readonly string[] Daily = [Players, Sinkhole.Telemetry.StatKind.SessionStart, Sinkhole.Telemetry.StatKind.SessionEnd];

    /// <summary>The day of a row summed over the whole range.</summary>
    public const int AllDays = -1;
}
