using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>A forbidden wall across the floor from one side, with a gate on the other: targets before and behind it.</summary>
public sealed class CrossWallPlan : IForbiddenPlan
{
    public string Name => "cross wall";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        int side = ctx.Rng.Chance(0.5) ? -1 : 1;
        int wallZ = ctx.Rng.Between(420, 700);
        // The wall stops short enough that the hole, its field kept off the wall's end, still fits between it and
        // the side with room to wander a little.
        int end = ctx.Rng.Between(0, StageArea.HoleMaxX - PlanKit.HoleKeep(PlanKit.WallCube) - 110);
        int height = budget >= 24 ? 2 : 1;
        PlanKit.Line(ctx, side * 800, wallZ, -side * end, wallZ, height, budget);

        const int maxTarget = 200;
        int keep = PlanKit.EdgeKeep(PlanKit.WallCube, maxTarget);
        Rect area = StageArea.Blocks;
        var regions = new List<Region>();
        Rect nearBand = area with { Z1 = wallZ - keep };
        Rect farBand = area with { Z0 = wallZ + keep };
        bool nearFirst = ctx.Rng.Chance(0.5);
        int nearBudget = (int)(targetBudget * (nearBand.Area / (double)(nearBand.Area + farBand.Area)));
        List<Region> near = PlanKit.Split(ctx, nearBand, nearBudget, maxTarget);
        List<Region> far = PlanKit.Split(ctx, farBand, targetBudget - nearBudget, maxTarget);
        regions.AddRange(nearFirst ? near : far);
        regions.AddRange(nearFirst ? far : near);
        // The gate lane beside the wall's end, when it is wide enough for a line of targets.
        Rect gate = side < 0
            ? area with { X0 = end + keep, Z0 = nearBand.Z1 + 60, Z1 = farBand.Z0 - 60 }
            : area with { X1 = -end - keep, Z0 = nearBand.Z1 + 60, Z1 = farBand.Z0 - 60 };
        if (gate.Width >= 100 && gate.Depth >= 100)
            regions.Add(new Region(gate, 120));
        return regions;
    }
}
