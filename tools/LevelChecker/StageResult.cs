namespace Sinkhole.Tools.LevelChecker;

/// <summary>How one stage fared under the built-in player.</summary>
public sealed record StageResult(string Name, int Blocks, int Targets, int Forbidden, bool Cleared, bool Lost, double? Seconds, int Sunk, string Note)
{
    /// <summary>The clear time the game reported (its win card's clock), when it did.</summary>
    public double? ClearSeconds { get; init; }

    public bool Passed(double limit) => Cleared && !Lost && Seconds <= limit;
}
