namespace Sinkhole.LevelGenerator;

/// <summary>A finished stage: its blocks and how it came about (for the summary and the tests).</summary>
public sealed record ComposedStage(string Name, int Position, int Tier, int Budget, string Plan, IReadOnlyList<string> Features, IReadOnlyList<PlacedBlock> Blocks)
{
    public int TargetCount => Blocks.Count(b => !b.Forbidden);
    public int ForbiddenCount => Blocks.Count(b => b.Forbidden);
}
