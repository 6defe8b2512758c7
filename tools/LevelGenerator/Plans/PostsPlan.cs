using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// Forbidden posts scattered through the heap, just far enough apart for the hole to pass between: the way to
/// every target winds around them.
/// </summary>
public sealed class PostsPlan(int posts) : IForbiddenPlan
{
    /// <summary>Centre to centre: two hole keeps and a lane between, so the field passes between any two.</summary>
    private const int Spacing = 1040;

    public string Name => "posts";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        var centres = new List<(int X, int Z)>();
        int placed = 0;
        for (int attempt = 0; attempt < 300 && centres.Count < posts && placed < budget; attempt++)
        {
            int x = ctx.Rng.Between(-620, 620);
            int z = ctx.Rng.Between(-250, 1450);
            if (!PlanKit.ClearOfStart(x, z, PlanKit.HoleKeep(160)))
                continue;
            if (centres.Exists(c => (c.X - x) * (double)(c.X - x) + (c.Z - z) * (double)(c.Z - z) < (double)Spacing * Spacing))
                continue;
            int n = Post(ctx, x, z, budget - placed);
            if (n > 0)
            {
                centres.Add((x, z));
                placed += n;
            }
        }
        return PlanKit.Split(ctx, StageArea.Blocks, targetBudget, 200);
    }

    /// <summary>Posts are squat, so neither the field's pull nor a falling target tips one over or rolls it away.</summary>
    private static int Post(PatternContext ctx, int x, int z, int budget)
    {
        switch (ctx.Rng.Next(0, 3))
        {
            case 0:
            {
                // One piece: a cube on a cube sheds its top when nudged, right into the hole's way.
                int s = ctx.Rng.Even(90, 110);
                return ctx.Stage.AddStack(PlacedBlock.Box(s, ctx.Rng.Even(s, s * 3 / 2), s, x, 0, z, forbidden: true), 1);
            }
            case 1:
            {
                int d = ctx.Rng.Even(110, 140);
                return ctx.Stage.AddStack(PlacedBlock.Cylinder(d, ctx.Rng.Even(d, d * 3 / 2), x, 0, z, forbidden: true), 1);
            }
            default:
            {
                // A low, wide block, turned a little.
                int s = ctx.Rng.Even(120, 160);
                int heading = ctx.Rng.Between(0, 3) * 15;
                return ctx.Stage.AddStack(PlacedBlock.Box(s, ctx.Rng.Even(80, 100), ctx.Rng.Even(90, s), x, 0, z, forbidden: true, heading: heading), 1);
            }
        }
    }
}
