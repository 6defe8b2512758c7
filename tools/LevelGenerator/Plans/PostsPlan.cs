using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// Forbidden posts scattered through the heap, just far enough apart for the hole to pass between: the way to
/// every target winds around them.
/// </summary>
public sealed class PostsPlan(int posts) : IForbiddenPlan
{
    private const int Spacing = 880;

    public string Name => "posts";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        var centres = new List<(int X, int Z)>();
        int placed = 0;
        for (int attempt = 0; attempt < 300 && centres.Count < posts && placed < budget; attempt++)
        {
            int x = ctx.Rng.Between(-620, 620);
            int z = ctx.Rng.Between(-250, 1450);
            if (!PlanKit.ClearOfStart(x, z, PlanKit.HoleKeep(110)))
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

    private static int Post(PatternContext ctx, int x, int z, int budget)
    {
        switch (ctx.Rng.Next(0, 3))
        {
            case 0:
            {
                int s = ctx.Rng.Even(80, 100);
                return ctx.Stage.AddStack(BlockSpec.Box(s, s, s, x, 0, z, forbidden: true), Math.Min(budget, ctx.Rng.Between(2, 3)));
            }
            case 1:
            {
                int d = ctx.Rng.Even(90, 110);
                return ctx.Stage.AddStack(BlockSpec.Cylinder(d, ctx.Rng.Even(2 * d, Math.Min(3 * d, StageArea.MaxSize)), x, 0, z, forbidden: true), 1);
            }
            default:
                return ctx.Stage.AddStack(BlockSpec.Capsule(ctx.Rng.Even(200, 240), x, 0, z, forbidden: true), 1);
        }
    }
}
