/*
 * Scatters blocks by trial and error. Each try makes a random block at the origin, moves it to a
 * random point of the region and drops it when BlockGeometry.Inside rejects it there. The count
 * AddStack returns is what uses up the budget, so a try that places nothing costs only an attempt.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>A scattered heap of mixed shapes and sizes at random headings; some boxes carry a twin on top.</summary>
public sealed class HeapPattern : IPattern
{
    public string Name => "heap";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        int placed = 0;
        // The cap ends the loop when the region has no room left: a budget of 20 allows 800 tries,
        // whether or not they succeed.
        int attempts = budget * 30 + 200;
        for (int a = 0; a < attempts && placed < budget; a++)
        {
            PlacedBlock b = Random(ctx, region);
            int x = ctx.Rng.Between(region.Area.X0, region.Area.X1);
            int z = ctx.Rng.Between(region.Area.Z0, region.Area.Z1);
            b = b with { X = x, Z = z };
            if (!BlockGeometry.Inside(b, region.Area))
                continue;
            // A twin on top only where the pair stays squat: no thinner than a third of its height.
            bool squat = 2 * b.Sy <= 3 * Math.Min(b.Sx, b.Sz);
            // A twin costs two of the budget, so it needs at least two left.
            int height = b.Shape == 'B' && squat && ctx.Rng.Chance(0.25) && budget - placed >= 2 ? 2 : 1;
            placed += ctx.Stage.AddStack(b, height);
        }
        return placed;
    }

    private static PlacedBlock Random(PatternContext ctx, Region region)
    {
        int heading = ctx.Rng.Between(0, 359);
        switch (ctx.Rng.PickWeighted([0.4, 0.2, 0.2, 0.2]))
        {
            case 0:
                return PlacedBlock.Box(ctx.Size(region, spread: 0.35), ctx.Size(region, max: 200, spread: 0.35), ctx.Size(region, spread: 0.35), 0, 0, 0, heading: heading);
            case 1:
                return PlacedBlock.Sphere(ctx.Size(region, 90, 220, 0.3), 0, 0, 0);
            case 2:
            {
                int d = ctx.Size(region, 90, 220, 0.3);
                int h = ctx.Rng.Even(80, Math.Min(StageArea.MaxSize, Math.Min(3 * d, 200)));
                return PlacedBlock.Cylinder(d, h, 0, 0, 0, heading: heading);
            }
            default:
            {
                // Doubled because a capsule is half as wide as its scale: a drawn 90 gives scale
                // 180, which is 90 across.
                int s = Math.Clamp(2 * ctx.Size(region, 80, 150, 0.3), 160, StageArea.MaxSize) & ~1;
                return PlacedBlock.Capsule(s, 0, 0, 0, heading: heading);
            }
        }
    }
}
