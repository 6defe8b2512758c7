using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// Bands of targets and rows of forbidden blocks one after another in depth. Each forbidden row leaves a gate
/// (at a side or in the middle), and with two rows the gates alternate, so the hole zigzags to the back.
/// </summary>
public sealed class RowsPlan : IForbiddenPlan
{
    public string Name => "rows";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        // Two rows leave room only for thin bands, so they suit the smaller budgets.
        int rows = targetBudget < 230 && ctx.Rng.Chance(0.7) ? 2 : 1;
        int maxTarget = rows == 2 ? 100 : 200;
        int keep = PlanKit.EdgeKeep(PlanKit.WallCube, maxTarget);
        int bandSpace = StageArea.Blocks.Depth - rows * 2 * keep;
        int bands = rows + 1;
        int band = bandSpace / bands;
        int height = budget >= rows * 30 ? 2 : 1;
        int gateKind = ctx.Rng.Next(0, 3); // 0 right, 1 left, 2 middle
        var regions = new List<Region>();
        int z = StageArea.MinZ;
        for (int b = 0; b < bands; b++)
        {
            var area = StageArea.Blocks with { Z0 = z, Z1 = z + band };
            regions.Add(new Region(area, maxTarget));
            z += band;
            if (b == rows)
                break;
            int rowZ = z + keep;
            Row(ctx, rowZ, (gateKind + b) % 3, height, budget / rows);
            z = rowZ + keep;
        }
        return SplitBands(ctx, regions, targetBudget);
    }

    private static void Row(PatternContext ctx, int z, int gate, int height, int budget)
    {
        int holeKeep = PlanKit.HoleKeep(PlanKit.WallCube) + 30;
        switch (gate)
        {
            case 0:
                PlanKit.Line(ctx, -800, z, StageArea.HoleMaxX - holeKeep, z, height, budget);
                break;
            case 1:
                PlanKit.Line(ctx, 800, z, StageArea.HoleMinX + holeKeep, z, height, budget);
                break;
            default:
                PlanKit.Line(ctx, -800, z, -holeKeep, z, height, budget / 2);
                PlanKit.Line(ctx, 800, z, holeKeep, z, height, budget / 2);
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
