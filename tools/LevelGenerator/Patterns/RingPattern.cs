/*
 * Splits the region into up to three equal spans along its long side and has Rings fill each with
 * what is left of the budget. Rings works from the outermost ring inwards, shrinking the radius by
 * a block and a gap each time, and ends with a centre piece if there is room. Shape, size and
 * stack height are drawn once and shared by all the spans.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>Concentric rings of one shape around a centre piece; boxes turn to follow the ring.</summary>
public sealed class RingPattern : IPattern
{
    public string Name => "rings";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        char shape = ctx.Rng.PickWeighted([0.35, 0.25, 0.25, 0.15]) switch { 0 => 'B', 1 => 'S', 2 => 'C', _ => 'P' };
        int s = ctx.Size(region, 80, 150);
        int side = Math.Min(region.Area.Width, region.Area.Depth);
        // Long regions get several rings side by side.
        int count = Math.Max(1, Math.Max(region.Area.Width, region.Area.Depth) / Math.Max(side, 1));
        count = Math.Min(count, 3);
        bool alongX = region.RunsAlongX;
        int stackHeight = shape is 'B' or 'C' && ctx.Rng.Chance(0.4) ? 2 : 1;
        int placed = 0;
        for (int n = 0; n < count && placed < budget; n++)
        {
            int span = (alongX ? region.Area.Width : region.Area.Depth) / count;
            int cx = alongX ? region.Area.X0 + span * n + span / 2 : region.Area.CenterX;
            int cz = alongX ? region.Area.CenterZ : region.Area.Z0 + span * n + span / 2;
            placed += Rings(ctx, shape, s, side, cx, cz, stackHeight, budget - placed);
        }
        return placed;
    }

    private static int Rings(PatternContext ctx, char shape, int s, int side, int cx, int cz, int stackHeight, int budget)
    {
        PlacedBlock probe = Make(shape, s, 0, 0, 0);
        // Boxes turn with the ring, so they need the circle through their corners; the other
        // shapes need only half their width.
        double footRadius = probe.Shape == 'B' ? probe.FootprintRadius : Math.Max(probe.HalfX, probe.HalfZ);
        int ringGap = ctx.Rng.Even(30, 80);
        int radius = (int)(side / 2 - footRadius - 4);
        int placed = 0;
        while (radius > footRadius * 2 && placed < budget)
        {
            // Each block takes its diameter plus 10 of the circumference: radius 400 and foot
            // radius 50 give 2513 / 110, so 22 blocks.
            int around = (int)(2 * Math.PI * radius / (2 * footRadius + 10));
            // Capping the count before the angles are worked out spreads a short ring evenly all
            // the way round.
            around = Math.Min(around, budget - placed);
            for (int i = 0; i < around && placed < budget; i++)
            {
                double angle = 360.0 * i / around;
                int x = cx + (int)Math.Round(radius * DetMath.CosDegrees(angle));
                int z = cz + (int)Math.Round(radius * DetMath.SinDegrees(angle));
                // C# keeps the sign in a remainder, so 360 is added to bring the heading into 0 to
                // 359: angle 0 gives -90, then 270.
                int heading = shape == 'B' ? (((int)Math.Round(-(angle + 90)) % 360) + 360) % 360 : 0;
                placed += stackHeight == 1 || placed + stackHeight > budget
                    ? ctx.Stage.AddStack(Make(shape, s, x, z, heading), 1)
                    : ctx.Stage.AddStack(Make(shape, s, x, z, heading), stackHeight);
            }
            radius -= (int)(2 * footRadius) + ringGap;
        }
        // The radius is now one step inside the last ring, so it may be negative and still leave
        // room at the centre. Capsules give way to a cylinder here, which may stand up to three
        // high.
        if (placed < budget && radius > -footRadius)
            placed += ctx.Stage.AddStack(Make(shape == 'P' ? 'C' : shape, s, cx, cz, 0), Math.Min(shape == 'S' ? 1 : 3, budget - placed));
        return placed;
    }

    private static PlacedBlock Make(char shape, int s, int x, int z, int heading) => shape switch
    {
        'S' => PlacedBlock.Sphere(s, x, s / 2, z),
        'C' => PlacedBlock.Cylinder(s, s, x, s / 2, z),
        'P' => PlacedBlock.Capsule(2 * s, x, s, z),
        _ => PlacedBlock.Box(s, s, s, x, s / 2, z, heading: heading),
    };
}
