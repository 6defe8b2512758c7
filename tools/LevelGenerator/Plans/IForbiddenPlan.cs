using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>How a stage sets out its forbidden blocks; it lays them first and says where the targets go.</summary>
public interface IForbiddenPlan
{
    string Name { get; }

    /// <summary>Places up to about <paramref name="budget"/> forbidden blocks; returns the regions left for targets.</summary>
    IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget);
}
