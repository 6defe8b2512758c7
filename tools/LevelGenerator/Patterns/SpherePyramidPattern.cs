/*
 * Fits a grid of equal pyramids to the region and builds them from the centre outwards, passing
 * each one the budget that remains. Pyramid lays spheres layer by layer, and each layer is one
 * shorter both ways than the one below. The indices returned by Stage.Add are kept per layer,
 * because the next layer names its four supports by them.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>
/// Pyramids of spheres: each upper sphere sits in the hollow of four below it. In a narrow strip the base is
/// two rows deep and the pyramid becomes a ridge.
/// </summary>
public sealed class SpherePyramidPattern : IPattern
{
    public string Name => "sphere pyramids";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        int d = ctx.Size(region, 90, 160);
        // Leaves 2 between neighbours. For d = 100 the pitch is 102, and the rise is 73 plus the
        // stack gap.
        int pitch = d + 2;
        // Centres of touching spheres in the hollow above four: horizontal offset pitch/sqrt(2) diagonally.
        int rise = (int)Math.Ceiling(Math.Sqrt(pitch * (double)pitch / 2.0)) + StageArea.StackGap;
        // The last sphere needs no gap after it, hence the added 2: at pitch 102, ten spheres fit
        // in 1018.
        int maxA = Math.Max(1, (region.Area.Width + 2) / pitch);
        int maxB = Math.Max(1, (region.Area.Depth + 2) / pitch);
        int a = Math.Min(maxA, ctx.Rng.Between(2, 4));
        int b = Math.Min(maxB, ctx.Rng.Between(2, 4));
        if (region.IsStrip)
        {
            (a, b) = region.RunsAlongX ? (Math.Min(maxA, 6), Math.Min(maxB, 2)) : (Math.Min(maxA, 2), Math.Min(maxB, 6));
        }
        int spacing = ctx.Rng.Even(30, 100);
        GridLayout grid = GridLayout.Fit(region.Area, a * pitch, b * pitch, a * pitch + spacing, b * pitch + spacing);
        int placed = 0;
        foreach ((int col, int row) in grid.CentreFirst())
            placed += Pyramid(ctx, d, pitch, rise, a, b, grid.X(col), grid.Z(row), budget - placed);
        return placed;
    }

    private static int Pyramid(PatternContext ctx, int d, int pitch, int rise, int a, int b, int cx, int cz, int budget)
    {
        int placed = 0;
        int[,]? below = null;
        // The shorter side sets the number of layers: a 4 by 3 base holds 12, 6 and 2 spheres.
        for (int k = 0; k < Math.Min(a, b) && placed < budget; k++)
        {
            int na = a - k;
            int nb = b - k;
            var layer = new int[na, nb];
            int y = d / 2 + k * rise;
            for (int i = 0; i < na; i++)
            {
                for (int j = 0; j < nb; j++)
                {
                    // Marks the cell as empty; left at 0 it would look like a valid index.
                    layer[i, j] = -1;
                    if (placed >= budget)
                        continue;
                    // Centring each layer on its own count shifts it by half a pitch, which puts
                    // its spheres over the hollows below.
                    int x = cx - (na - 1) * pitch / 2 + i * pitch;
                    int z = cz - (nb - 1) * pitch / 2 + j * pitch;
                    // The layer below is one longer each way, so i + 1 and j + 1 stay in range.
                    int[] supports = below is null ? [] : [below[i, j], below[i + 1, j], below[i, j + 1], below[i + 1, j + 1]];
                    int index = ctx.Stage.Add(PlacedBlock.Sphere(d, x, y, z), supports);
                    layer[i, j] = index;
                    if (index >= 0)
                        placed++;
                }
            }
            below = layer;
        }
        return placed;
    }
}
