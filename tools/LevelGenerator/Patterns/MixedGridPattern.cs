/*
 * Draws one set of shape letters and one size, fits a grid to the region and fills its cells from
 * the centre outwards until the budget is spent. Every shape is at most s across, so one grid
 * serves them all.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>A checkerboard of different shapes with one footprint; some boxes stand two high.</summary>
public sealed class MixedGridPattern : IPattern
{
    private static readonly string[] Sets = ["BS", "BC", "SC", "BSC", "BPS", "CP", "BCPS"];

    public string Name => "mixed grid";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        string set = ctx.Rng.Pick(Sets);
        int s = ctx.Size(region, 80, 150);
        int pitch = s + ctx.Rng.Even(10, 50);
        GridLayout grid = GridLayout.Fit(region.Area, s, s, pitch, pitch);
        // Boxes and cylinders stand in stacks when the budget asks for more than one layer.
        int stack = Math.Clamp(budget / Math.Max(1, grid.Cells), 1, 3);
        // Doubling a single layer can spend the budget before the outer cells are reached.
        if (stack == 1 && ctx.Rng.Chance(0.5))
            stack = 2;
        int placed = 0;
        foreach ((int col, int row) in grid.CentreFirst())
        {
            if (placed >= budget)
                break;
            // Cells on one diagonal share a shape. With "BSC", row 1 and column 1 give index 2, a
            // cylinder; side neighbours differ because no set repeats a letter.
            char shape = set[(row + col) % set.Length];
            int x = grid.X(col);
            int z = grid.Z(row);
            PlacedBlock b = shape switch
            {
                'S' => PlacedBlock.Sphere(s, x, 0, z),
                'C' => PlacedBlock.Cylinder(s, s, x, 0, z),
                'P' => PlacedBlock.Capsule(Math.Min(2 * s, StageArea.MaxSize) & ~1, x, 0, z),
                _ => PlacedBlock.Box(s, s, s, x, 0, z),
            };
            int height = shape is 'B' or 'C' ? Math.Min(stack, budget - placed) : 1;
            placed += ctx.Stage.AddStack(b, height);
        }
        return placed;
    }
}
