using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// Bands of targets and rows of forbidden blocks one after another in depth. The front row leaves a gate (at a
/// side or in the middle) just wide enough for the hole's field; with two rows, the second closes off the back,
/// so the middle band can be cleared only from between the rows. Rows stay a field's width and a band apart.
/// </summary>
public sealed class RowsPlan : IForbiddenPlan
{
    private const int Edge = 800;

    public string Name => "rows";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        bool two = ctx.Rng.Chance(0.4);
        int maxTarget = two ? 120 : 200;
        int keep = PlanKit.EdgeKeep(PlanKit.WallCube, maxTarget);
        int rows = two ? 2 : 1;
        int height = budget >= rows * 30 ? 2 : 1;
        int gate = ctx.Rng.Next(0, 3); // 0 right, 1 left, 2 middle
        int frontZ = two ? ctx.Rng.Between(140, 300) : ctx.Rng.Between(300, 750);
        GatedRow(ctx, frontZ, gate, height, budget / rows);
        int behindEnd = StageArea.MaxZ;
        if (two)
        {
            int backZ = ctx.Rng.Between(1480, 1550);
            PlanKit.Line(ctx, -Edge, backZ, Edge, backZ, height, budget - budget / rows);
            behindEnd = backZ - keep;
        }

        var bands = new List<Region>();
        Rect before = StageArea.Blocks with { Z1 = frontZ - keep };
        Rect behind = StageArea.Blocks with { Z0 = frontZ + keep, Z1 = behindEnd };
        foreach (Rect r in new[] { before, behind })
        {
            if (r.Depth >= 90)
                bands.Add(new Region(r, maxTarget));
        }
        // The band behind the gate first: it is the one the stage is about.
        bands.Reverse();
        return SplitBands(ctx, bands, targetBudget);
    }

    private static void GatedRow(PatternContext ctx, int z, int gate, int height, int budget)
    {
        // Past a row's end the hole needs its keep plus room to wander a little.
        int sideEnd = ctx.Rng.Between(0, StageArea.HoleMaxX - PlanKit.HoleKeep(PlanKit.WallCube) - 110);
        int middleEnd = PlanKit.HoleKeep(PlanKit.WallCube) + ctx.Rng.Between(110, 170);
        switch (gate)
        {
            case 0:
                PlanKit.Line(ctx, -Edge, z, sideEnd, z, height, budget);
                break;
            case 1:
                PlanKit.Line(ctx, Edge, z, -sideEnd, z, height, budget);
                break;
            default:
                PlanKit.Line(ctx, -Edge, z, -middleEnd, z, height, budget / 2);
                PlanKit.Line(ctx, Edge, z, middleEnd, z, height, budget - budget / 2);
                break;
        }
    }

    private static List<Region> SplitBands(PatternContext ctx, List<Region> bands, int targetBudget)
    {
        var result = new List<Region>();
        long total = bands.Sum(b => b.Area.Area);
        foreach (Region b in bands)
        {
            int share = (int)(targetBudget * (b.Area.Area / (double)total));
            result.AddRange(PlanKit.Split(ctx, b.Area, share, b.MaxSize));
        }
        return result;
    }
}
