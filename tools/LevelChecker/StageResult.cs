namespace Sinkhole.Tools.LevelChecker;

/// <summary>How one stage fared under the built-in player.</summary>
public sealed record StageResult(string Name, int Blocks, int Targets, int Forbidden, bool Cleared, bool Lost, double? Seconds, int Sunk, string Note)
{
    public bool Passed(double limit) => Cleared && !Lost && Seconds <= limit;
}
