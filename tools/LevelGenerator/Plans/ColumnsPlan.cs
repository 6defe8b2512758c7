using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// Columns of targets and forbidden walls side by side, running from the front to the back: the hole slides
/// up each target column between forbidden ones.
/// </summary>
public sealed class ColumnsPlan : IForbiddenPlan
{
    public string Name => "columns";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        bool two = ctx.Rng.Chance(0.5);
        int mirror = ctx.Rng.Chance(0.5) ? -1 : 1;
        int height = budget >= 60 ? 2 : 1;
        int maxTarget = two ? 110 : 200;
        int keep = PlanKit.EdgeKeep(PlanKit.WallCube, maxTarget);
        int near = -400;
        int far = 1550;
        var bands = new List<(int X0, int X1)>();
        if (two)
        {
            // Target, forbidden, target, forbidden against the side wall.
            int edgeWall = 800;
            int innerBandRight = edgeWall - keep;
            int innerBandWidth = ctx.Rng.Between(110, 160);
            int innerWall = innerBandRight - innerBandWidth - keep;
            int outerBandRight = innerWall - keep;
            Wall(ctx, mirror * edgeWall, near, far, height, budget / 2);
            Wall(ctx, mirror * innerWall, near, far, height, budget / 2);
            bands.Add((innerBandRight - innerBandWidth, innerBandRight));
            bands.Add((StageArea.MinX, outerBandRight));
        }
        else
        {
            int wall = ctx.Rng.Between(-150, 150);
            Wall(ctx, mirror * wall, near, far, height, budget);
            bands.Add((StageArea.MinX, wall - keep));
            bands.Add((wall + keep, StageArea.MaxX));
        }

        var regions = new List<Region>();
        foreach ((int x0, int x1) in bands)
        {
            (int a, int b) = mirror > 0 ? (x0, x1) : (-x1, -x0);
            if (b - a >= 90)
                regions.Add(new Region(StageArea.Blocks with { X0 = a, X1 = b }, maxTarget));
        }
        return regions;
    }

    private static void Wall(PatternContext ctx, int x, int near, int far, int height, int budget) =>
        PlanKit.Line(ctx, x, near, x, far, height, budget);
}
