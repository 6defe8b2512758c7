using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// Forbidden walls running from the front to the back with columns of targets beside them: the hole slides up
/// each column with its field just clear of the walls. The floor is only wide enough for one lane of the field
/// between two walls, so either one wall splits the floor in two, or a wall along a side and an inner wall that
/// starts further back close in a single column, with open floor in front of it.
/// </summary>
public sealed class ColumnsPlan : IForbiddenPlan
{
    private const int Near = -250;
    private const int Far = 1550;
    private const int EdgeWall = 800;

    public string Name => "columns";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        int mirror = ctx.Rng.Chance(0.5) ? -1 : 1;
        int height = budget >= 60 ? 2 : 1;
        return ctx.Rng.Chance(0.5)
            ? SplitFloor(ctx, mirror, height, budget)
            : ClosedColumn(ctx, mirror, height, budget);
    }

    /// <summary>One wall near the middle; the hole goes round its front end from one side to the other.</summary>
    private static List<Region> SplitFloor(PatternContext ctx, int mirror, int height, int budget)
    {
        const int maxTarget = 200;
        int keep = PlanKit.EdgeKeep(PlanKit.WallCube, maxTarget);
        int wall = mirror * ctx.Rng.Between(0, 150);
        PlanKit.Line(ctx, wall, Near, wall, Far, height, budget);
        return
        [
            new(StageArea.Blocks with { X1 = wall - keep }, maxTarget),
            new(StageArea.Blocks with { X0 = wall + keep }, maxTarget),
        ];
    }

    /// <summary>
    /// A wall along one side and an inner wall one field's width and a column away: the column between them is
    /// entered from the open floor in front of the inner wall.
    /// </summary>
    private static List<Region> ClosedColumn(PatternContext ctx, int mirror, int height, int budget)
    {
        const int maxTarget = 120;
        int keep = PlanKit.EdgeKeep(PlanKit.WallCube, maxTarget);
        int lane = ctx.Rng.Between(200, 240);
        int holeKeep = PlanKit.HoleKeep(PlanKit.WallCube);
        int inner = EdgeWall - 2 * holeKeep - lane;
        int innerNear = ctx.Rng.Between(380, 620);
        PlanKit.Line(ctx, mirror * EdgeWall, Near, mirror * EdgeWall, Far, height, budget / 2);
        PlanKit.Line(ctx, mirror * inner, innerNear, mirror * inner, Far, height, budget - budget / 2);

        var regions = new List<Region>();
        Rect column = StageArea.Blocks with { X0 = inner + keep, X1 = EdgeWall - keep, Z0 = innerNear - 60 };
        Rect front = StageArea.Blocks with { X1 = EdgeWall - keep, Z1 = innerNear - keep };
        foreach (Rect r in new[] { column, front })
        {
            Rect m = mirror > 0 ? r : r with { X0 = -r.X1, X1 = -r.X0 };
            if (m.Width >= 90 && m.Depth >= 90)
                regions.Add(new Region(m, maxTarget));
        }
        return regions;
    }
}
