using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>Forbidden fences along the sides and or the back of the floor: the hole has to keep off the edges.</summary>
public sealed class FencesPlan : IForbiddenPlan
{
    private const int Edge = 800;
    private const int Back = 1550;

    public string Name => "fences";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        int variant = ctx.Rng.Next(0, 6);
        bool left = variant is 0 or 2 or 4 or 5;
        bool right = variant is 1 or 2 or 4;
        bool back = variant is 3 or 4 or 5;
        int sides = (left ? 1 : 0) + (right ? 1 : 0) + (back ? 1 : 0);
        int height = budget >= sides * 40 ? 2 : 1;
        int maxTarget = 200;
        int keep = PlanKit.EdgeKeep(PlanKit.WallCube, maxTarget);
        int share = Math.Max(1, budget / sides);
        // A fence may stop short at the near end, so the hole can slip round it.
        int near = ctx.Rng.Chance(0.5) ? -400 : ctx.Rng.Between(-100, 300);
        if (left)
            PlanKit.Line(ctx, -Edge, near, -Edge, Back, height, share);
        if (right)
            PlanKit.Line(ctx, Edge, near, Edge, Back, height, share);
        if (back)
            PlanKit.Line(ctx, left ? -Edge + 100 : -Edge, Back, right ? Edge - 100 : Edge, Back, height, share);

        Rect inner = StageArea.Blocks;
        if (back)
            inner = inner with { Z1 = Back - keep };
        var regions = new List<Region>();
        Rect middle = inner with { X0 = left ? -Edge + keep : inner.X0, X1 = right ? Edge - keep : inner.X1 };
        if (near > -400)
        {
            // Room in front of a short fence: a strip before it across the whole floor.
            Rect front = inner with { Z1 = near - keep };
            if (front.Depth >= 100)
            {
                regions.Add(new Region(front, maxTarget));
                middle = middle with { Z0 = front.Z1 + 60 };
            }
        }
        regions.InsertRange(0, PlanKit.Split(ctx, middle, targetBudget, maxTarget));
        return regions;
    }
}
