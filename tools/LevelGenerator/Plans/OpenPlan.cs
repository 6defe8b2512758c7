using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>No forbidden blocks: the whole floor is for targets.</summary>
public sealed class OpenPlan : IForbiddenPlan
{
    public string Name => "open";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget) =>
        PlanKit.Split(ctx, StageArea.Blocks, targetBudget);
}
