using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// A few forbidden islands standing alone, far enough apart that the hole passes between any two;
/// targets fill the floor around them.
/// </summary>
public sealed class IslandsPlan(int islands) : IForbiddenPlan
{
    /// <summary>Centre to centre: two hole clearances and a margin, so there is always a way between.</summary>
    private const int Spacing = 1040;

    public string Name => "islands";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        var centres = new List<(int X, int Z)>();
        int placed = 0;
        for (int attempt = 0; attempt < 200 && centres.Count < islands && placed < budget; attempt++)
        {
            int x = ctx.Rng.Between(-650, 650);
            int z = ctx.Rng.Between(-250, 1400);
            if (!PlanKit.ClearOfStart(x, z, PlanKit.HoleKeep(120)) || centres.Exists(c => Far(c, x, z) < Spacing))
                continue;
            int n = Island(ctx, x, z, budget - placed);
            if (n > 0)
            {
                centres.Add((x, z));
                placed += n;
            }
        }
        return PlanKit.Split(ctx, StageArea.Blocks, targetBudget);
    }

    private static double Far((int X, int Z) c, int x, int z) => Math.Sqrt((double)(c.X - x) * (c.X - x) + (double)(c.Z - z) * (c.Z - z));

    private static int Island(PatternContext ctx, int x, int z, int budget)
    {
        StageBuilder stage = ctx.Stage;
        switch (ctx.Rng.Next(0, 4))
        {
            case 0:
            {
                // One piece: a cube on a cube sheds its top when nudged, right into the hole's way.
                int s = ctx.Rng.Even(90, 110);
                return stage.AddStack(PlacedBlock.Box(s, ctx.Rng.Even(s, s * 3 / 2), s, x, 0, z, forbidden: true), 1);
            }
            case 1:
            {
                int d = ctx.Rng.Even(90, 120);
                return stage.AddStack(PlacedBlock.Cylinder(d, ctx.Rng.Even(d, d * 3 / 2), x, 0, z, forbidden: true), 1);
            }
            case 2:
            {
                // A low slab: wide and flat, it neither rolls nor tips.
                int s = ctx.Rng.Even(120, 150);
                return stage.AddStack(PlacedBlock.Box(s, ctx.Rng.Even(80, 100), s, x, 0, z, forbidden: true, heading: ctx.Rng.Between(0, 5) * 15), 1);
            }
            default:
            {
                // Two cubes side by side, turned together.
                int s = 80;
                int placed = stage.AddStack(PlacedBlock.Box(s, s, s, x - 42, 0, z, forbidden: true), 1);
                if (budget > 1)
                    placed += stage.AddStack(PlacedBlock.Box(s, s, s, x + 42, 0, z, forbidden: true), 1);
                return placed;
            }
        }
    }
}
