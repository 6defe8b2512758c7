/*
 * Fits a grid of equal square ziggurats to the region and builds them from the centre outwards.
 * Each is made column by column rather than layer by layer: every cell gets one AddStack call
 * whose height grows with its distance from the rim, and together the columns form the steps.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>Stepped pyramids of cubes: each layer two cubes narrower, every cube straight above another.</summary>
public sealed class ZigguratPattern : IPattern
{
    public string Name => "ziggurats";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        int s = ctx.Size(region, 80, 120);
        int pitch = s + 4;
        int fit = Math.Min(region.Area.Width, region.Area.Depth) / pitch;
        // A region too small for the drawn size gets a smaller ziggurat, down to a single cube.
        int n = Math.Min(fit, ctx.Rng.Between(3, 7));
        if (n < 1)
            return 0;
        int size = n * pitch;
        int spacing = ctx.Rng.Even(40, 120);
        GridLayout grid = GridLayout.Fit(region.Area, size, size, size + spacing, size + spacing);
        int placed = 0;
        foreach ((int gc, int gr) in grid.CentreFirst())
        {
            if (placed >= budget)
                break;
            int left = grid.X(gc) - (n - 1) * pitch / 2;
            int near = grid.Z(gr) - (n - 1) * pitch / 2;
            for (int i = 0; i < n && placed < budget; i++)
            {
                for (int j = 0; j < n && placed < budget; j++)
                {
                    // How many layers stand on this cell: its distance from the outer ring, plus one.
                    int ring = Math.Min(Math.Min(i, j), Math.Min(n - 1 - i, n - 1 - j));
                    // For n = 5 the rim is 1 high, the next ring 2 and the centre 3, 35 cubes in
                    // all.
                    int height = Math.Min(Math.Min(ring + 1, 6), budget - placed);
                    placed += ctx.Stage.AddStack(PlacedBlock.Box(s, s, s, left + i * pitch, 0, near + j * pitch), height);
                }
            }
        }
        return placed;
    }
}
