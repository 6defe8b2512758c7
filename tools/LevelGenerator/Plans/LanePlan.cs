using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// A winding lane of targets from the front to the back, with forbidden rails on both sides at the distance
/// the hole needs: the player has to follow the bends.
/// </summary>
public sealed class LanePlan : IForbiddenPlan
{
    public string Name => "lane";

    public IReadOnlyList<Region> Lay(PatternContext ctx, int budget, int targetBudget)
    {
        var points = new List<(int X, int Z)>();
        int x = ctx.Rng.Between(-200, 200);
        int[] depths = [-370, ctx.Rng.Between(250, 400), ctx.Rng.Between(850, 1050), 1520];
        foreach (int z in depths)
        {
            points.Add((x, z));
            int swing = ctx.Rng.Between(300, 540) * (x > 0 ? -1 : 1);
            x = Math.Clamp(x + swing, -MaxLaneX, MaxLaneX);
        }

        // The lane is a row of two-by-two cells: cube towers, now and then a small sphere pyramid.
        int s = ctx.Rng.Even(86, 100);
        int cell = 2 * s + 4;
        var cells = Sample(points, cell + 20);
        // Rails far enough out that a cube at the cell's corner keeps its distance from them (the gap, and room
        // for the hole under it), and towers low enough that one toppling over cannot reach a rail: at least
        // four cubes, more when the distance allows.
        int corner = (int)Math.Ceiling((s + 4) / 2.0 * 1.4143);
        int railRadius = (int)Math.Ceiling(PlanKit.WallCube * 0.7072);
        int gapKeep = Math.Max(StageArea.TargetGap + (int)Math.Ceiling(s * 0.7072) + railRadius, PlanKit.HoleKeep(PlanKit.WallCube) + StageArea.HoleRoom);
        int toppleKeep = 4 * (s + StageArea.StackGap) + StageArea.ToppleGap + railRadius;
        int offset = Math.Max(gapKeep, toppleKeep) + corner + 12;
        int maxLayers = Math.Clamp((offset - corner - 12 - railRadius - StageArea.ToppleGap) / (s + StageArea.StackGap), 1, 6);
        int low = Math.Clamp(targetBudget / Math.Max(1, cells.Count * 4), 1, maxLayers);
        int placed = 0;
        for (int k = 0; k < cells.Count && placed < targetBudget; k++)
        {
            (double px, double pz, _, _) = cells[k];
            int cx = (int)Math.Round(px);
            int cz = (int)Math.Round(pz);
            if (k % 4 == 3)
            {
                placed += SpherePyramid(ctx, s, cx, cz);
                continue;
            }
            double wave = (1 + DetMath.SinDegrees(k * 50.0)) / 2;
            int height = Math.Min(low + (int)Math.Round((maxLayers - low) * wave), Math.Max(1, (targetBudget - placed) / 4));
            int off = (s + 4) / 2;
            foreach ((int ox, int oz) in new[] { (-off, -off), (off, -off), (-off, off), (off, off) })
                placed += ctx.Stage.AddStack(PlacedBlock.Box(s, s, s, cx + ox, 0, cz + oz), height);
        }

        int railHeight = budget >= 60 ? 2 : 1;
        int rails = 0;
        foreach ((double px, double pz, double nx, double nz) in Sample(points, PlanKit.WallCube + 14))
        {
            foreach (int sign in new[] { -1, 1 })
            {
                if (rails >= budget)
                    break;
                int rx = (int)Math.Round(px + sign * nx * offset);
                int rz = (int)Math.Round(pz + sign * nz * offset);
                if (!PlanKit.ClearOfStart(rx, rz, PlanKit.HoleKeep(PlanKit.WallCube)))
                    continue;
                rails += ctx.Stage.AddStack(PlacedBlock.Box(PlanKit.WallCube, PlanKit.WallCube, PlanKit.WallCube, rx, 0, rz, forbidden: true), Math.Min(railHeight, budget - rails));
            }
        }
        // The lane holds all the targets.
        return [];
    }

    private const int MaxLaneX = 270;

    private static int SpherePyramid(PatternContext ctx, int d, int cx, int cz)
    {
        int pitch = d + 2;
        int off = pitch / 2;
        int[] below = new int[4];
        int k = 0;
        foreach ((int ox, int oz) in new[] { (-off, -off), (off, -off), (-off, off), (off, off) })
            below[k++] = ctx.Stage.Add(PlacedBlock.Sphere(d, cx + ox, d / 2, cz + oz));
        int placed = below.Count(i => i >= 0);
        int rise = (int)Math.Ceiling(Math.Sqrt(pitch * (double)pitch / 2.0)) + StageArea.StackGap;
        if (placed == 4 && ctx.Stage.Add(PlacedBlock.Sphere(d, cx, d / 2 + rise, cz), below) >= 0)
            placed++;
        return placed;
    }

    /// <summary>Points every step along the polyline, each with the unit normal of its segment.</summary>
    private static List<(double X, double Z, double Nx, double Nz)> Sample(List<(int X, int Z)> points, int step)
    {
        var list = new List<(double, double, double, double)>();
        for (int i = 0; i + 1 < points.Count; i++)
        {
            double dx = points[i + 1].X - points[i].X;
            double dz = points[i + 1].Z - points[i].Z;
            double len = Math.Sqrt(dx * dx + dz * dz);
            int n = Math.Max(1, (int)(len / step));
            for (int k = 0; k < n; k++)
            {
                double t = (double)k / n;
                list.Add((points[i].X + dx * t, points[i].Z + dz * t, -dz / len, dx / len));
            }
        }
        (int lx, int lz) = points[^1];
        list.Add((lx, lz, 1, 0));
        return list;
    }
}
