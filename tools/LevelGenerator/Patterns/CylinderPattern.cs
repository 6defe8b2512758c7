/*
 * Fills a region with upright cylinders, as posts or coins, and returns the sum of what AddStack
 * reports. Fill settles one size, height and spacing for the whole region, then draws a stack
 * height for each cell from the middle outwards.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>Rows of cylinders: slim posts, or stacks of flat discs like coins, in straight or staggered rows.</summary>
public sealed class CylinderPattern : IPattern
{
    public string Name => "cylinders";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        bool coins = ctx.Rng.Chance(0.5);
        int d = coins ? ctx.Size(region, 120, 220) : ctx.Size(region, 80, 130);
        int h = coins ? 80 : ctx.Rng.Even(Math.Max(80, d), Math.Min(StageArea.MaxSize, 3 * d));
        // Keeps a stack within three widths: d 100 and h 140 allow 300 / 140 = 2.
        int maxStack = Math.Clamp(3 * d / h, 1, 3);
        bool staggered = ctx.Rng.Chance(0.5);
        int pitch = d + ctx.Rng.Even(10, 60);
        // Staggered neighbours sit half a pitch sideways, so rows 0.87 of a pitch apart still
        // leave about a full pitch between centres.
        int rowPitch = staggered ? (int)Math.Ceiling(pitch * 0.87) : pitch;
        GridLayout grid = GridLayout.Fit(region.Area, d + (staggered ? pitch / 2 : 0), d, pitch, rowPitch);
        int placed = 0;
        foreach ((int col, int row) in grid.CentreFirst())
        {
            if (placed >= budget)
                break;
            int shift = staggered ? (row % 2 == 0 ? -pitch / 4 : pitch / 4) : 0;
            // Raises the lowest stack when cells are few: budget 30 over 12 cells gives at least
            // 2.
            int low = Math.Clamp(budget / Math.Max(1, grid.Cells), 1, maxStack);
            int stack = Math.Min(ctx.Rng.Between(low, maxStack), budget - placed);
            placed += ctx.Stage.AddStack(PlacedBlock.Cylinder(d, h, grid.X(col) + shift, 0, grid.Z(row)), stack);
        }
        return placed;
    }
}
