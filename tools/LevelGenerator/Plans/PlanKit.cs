using Sinkhole.LevelGenerator.Patterns;

namespace Sinkhole.LevelGenerator.Plans;

/// <summary>Shared pieces of the forbidden-block plans.</summary>
public static class PlanKit
{
    /// <summary>Side of the cubes that forbidden walls and rows are made of.</summary>
    public const int WallCube = 90;

    /// <summary>
    /// How far a target region's edge keeps from a forbidden block's centre so that targets up to
    /// <paramref name="maxTarget"/> wide at the edge still keep the target gap.
    /// </summary>
    public static int EdgeKeep(int forbiddenSize, int maxTarget) => Math.Max(
        StageArea.TargetGap + (int)Math.Ceiling(forbiddenSize * 0.7072) + (int)Math.Ceiling(maxTarget * 0.21) + 6,
        Math.Max(StageArea.MinTargetDistance, HoleKeep(forbiddenSize) + StageArea.HoleRoom) - StageArea.MinSize / 2);

    /// <summary>The hole's centre keeps at least this far from a cube of the given side.</summary>
    public static int HoleKeep(int forbiddenSize) => StageArea.HoleGap + (forbiddenSize + 1) / 2;

    /// <summary>
    /// Splits a target area into one to three regions, more of them for bigger budgets, so a stage mixes
    /// features.
    /// </summary>
    public static List<Region> Split(PatternContext ctx, Rect area, int targetBudget, int maxSize = StageArea.MaxSize)
    {
        var regions = new List<Region>();
        if (area.IsEmpty)
            return regions;
        int parts = targetBudget < 45 ? 1 : targetBudget < 140 ? ctx.Rng.Between(1, 2) : ctx.Rng.Between(2, 3);
        const int gap = 70;
        bool byDepth = area.Depth >= area.Width * 0.8 || ctx.Rng.Chance(0.3);
        if (parts == 1 || (byDepth ? area.Depth : area.Width) < 700)
        {
            regions.Add(new Region(area, maxSize));
            return regions;
        }
        int span = byDepth ? area.Depth : area.Width;
        int start = byDepth ? area.Z0 : area.X0;
        int last = start;
        for (int i = 1; i <= parts; i++)
        {
            // Uneven cuts: the first region is the main feature's and gets the most room.
            int cut = i == parts ? start + span : start + span * (i == 1 ? ctx.Rng.Between(45, 60) : ctx.Rng.Between(75, 82)) / 100;
            int lo = i == 1 ? last : last + gap / 2;
            int hi = i == parts ? cut : cut - gap / 2;
            Rect r = byDepth ? area with { Z0 = lo, Z1 = hi } : area with { X0 = lo, X1 = hi };
            if (!r.IsEmpty)
                regions.Add(new Region(r, maxSize));
            last = cut;
        }
        return regions;
    }

    /// <summary>A line of forbidden cubes from one point to another, a cube every pitch; returns how many went in.</summary>
    public static int Line(PatternContext ctx, int x0, int z0, int x1, int z1, int height, int budget, int size = WallCube, int pitch = WallCube + 10)
    {
        double length = Math.Sqrt((double)(x1 - x0) * (x1 - x0) + (double)(z1 - z0) * (z1 - z0));
        int steps = Math.Max(0, (int)(length / pitch));
        int placed = 0;
        for (int i = 0; i <= steps && placed < budget; i++)
        {
            double t = steps == 0 ? 0 : (double)i / steps;
            int x = x0 + (int)Math.Round((x1 - x0) * t);
            int z = z0 + (int)Math.Round((z1 - z0) * t);
            placed += ctx.Stage.AddStack(PlacedBlock.Box(size, size, size, x, 0, z, forbidden: true), Math.Min(height, budget - placed));
        }
        return placed;
    }

    /// <summary>Whether a forbidden block at this spot leaves the hole's start clear.</summary>
    public static bool ClearOfStart(int x, int z, int keep)
    {
        double dx = x - StageArea.HoleStartX;
        double dz = z - StageArea.HoleStartZ;
        return dx * dx + dz * dz >= (double)(keep + 40) * (keep + 40);
    }
}
