/*
 * Fills a region with standing capsules and returns the sum of what AddStack reports. Fill draws a
 * size, a gap and then a layout, so reordering the draws changes the stage. The layouts walk a
 * centred grid from the middle outwards until the budget is spent.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>Standing capsules like pins: in rows, staggered, or in small triangles pointing at the camera.</summary>
public sealed class CapsulePattern : IPattern
{
    public string Name => "capsules";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        // Clearing the low bit keeps s even, so the width d = s / 2 is exact.
        int s = Math.Clamp(2 * ctx.Size(region, 80, 150), 160, StageArea.MaxSize) & ~1;
        int d = s / 2;
        int pitch = d + ctx.Rng.Even(16, 70);
        return ctx.Rng.Next(0, 3) switch
        {
            0 => Triangles(ctx, region, s, pitch, budget),
            1 => Rows(ctx, region, s, pitch, budget, staggered: true),
            _ => Rows(ctx, region, s, pitch, budget, staggered: false),
        };
    }

    private static int Rows(PatternContext ctx, Region region, int s, int pitch, int budget, bool staggered)
    {
        int d = s / 2;
        // Alternate rows shift a quarter pitch opposite ways, so the cell is half a pitch wider:
        // with d 80 and pitch 120, a pin reaches 40 + 30 = 70 to its outer side, half of 140.
        GridLayout grid = GridLayout.Fit(region.Area, d + (staggered ? pitch / 2 : 0), d, pitch, pitch);
        int placed = 0;
        foreach ((int col, int row) in grid.CentreFirst())
        {
            if (placed >= budget)
                break;
            int shift = staggered ? (row % 2 == 0 ? -pitch / 4 : pitch / 4) : 0;
            placed += ctx.Stage.AddStack(PlacedBlock.Capsule(s, grid.X(col) + shift, 0, grid.Z(row)), 1);
        }
        return placed;
    }

    private static int Triangles(PatternContext ctx, Region region, int s, int pitch, int budget)
    {
        // A side shorter than one pitch still gives one row, but size then exceeds that side, so
        // Fit finds no cell and nothing is placed.
        int rows = Math.Clamp(Math.Min(region.Area.Width, region.Area.Depth) / pitch, 1, 4);
        int size = rows * pitch;
        GridLayout grid = GridLayout.Fit(region.Area, size, size, size + pitch / 2, size + pitch / 2);
        int placed = 0;
        foreach ((int gc, int gr) in grid.CentreFirst())
        {
            if (placed >= budget)
                break;
            int near = grid.Z(gr) - (rows - 1) * pitch / 2;
            // Row 0 (one pin) nearest the camera, each row behind it one pin wider.
            for (int r = 0; r < rows && placed < budget; r++)
            {
                for (int i = 0; i <= r && placed < budget; i++)
                {
                    int x = grid.X(gc) - r * pitch / 2 + i * pitch;
                    placed += ctx.Stage.AddStack(PlacedBlock.Capsule(s, x, 0, near + r * pitch), 1);
                }
            }
        }
        return placed;
    }
}
