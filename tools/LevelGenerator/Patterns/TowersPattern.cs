namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>
/// Towers of stacked cubes: single columns up to three high, or two-by-two towers up to six, so no tower is
/// thinner than a third of its height. Heights are random, rising like a skyline, or alternating.
/// </summary>
public sealed class TowersPattern : IPattern
{
    public string Name => "towers";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        int s = ctx.Size(region, 80, 130);
        const int inner = 4;
        bool wide = ctx.Rng.Chance(0.6) && Math.Min(region.Area.Width, region.Area.Depth) >= 2 * s + inner;
        int foot = wide ? 2 * s + inner : s;
        int maxHeight = wide ? 6 : 3;
        int spacing = region.IsStrip ? ctx.Rng.Even(6, 24) : ctx.Rng.Even(24, 90);
        GridLayout grid = GridLayout.Fit(region.Area, foot, foot, foot + spacing, foot + spacing);
        if (grid.Cells == 0)
            return 0;

        int perLayer = wide ? 4 : 1;
        // A big budget for the room raises the towers rather than leaving it unspent.
        int low = Math.Clamp(budget / (grid.Cells * perLayer), 1, maxHeight);
        int style = ctx.Rng.Next(0, 3);
        int placed = 0;
        foreach ((int col, int row) in grid.CentreFirst())
        {
            if (placed >= budget)
                break;
            int height = style switch
            {
                0 => ctx.Rng.Between(low, maxHeight),
                1 => low + (col + row) * (maxHeight - low) / Math.Max(1, grid.Columns + grid.Rows - 2),
                _ => (col + row) % 2 == 0 ? maxHeight : Math.Max(low, maxHeight / 2),
            };
            height = Math.Min(height, (budget - placed) / perLayer);
            if (height <= 0)
                break;
            placed += wide
                ? WideTower(ctx, s, inner, grid.X(col), grid.Z(row), height)
                : ctx.Stage.AddStack(PlacedBlock.Box(s, s, s, grid.X(col), 0, grid.Z(row)), height);
        }
        return placed;
    }

    private static int WideTower(PatternContext ctx, int s, int inner, int x, int z, int height)
    {
        int off = (s + inner) / 2;
        int placed = 0;
        foreach ((int ox, int oz) in new[] { (-off, -off), (off, -off), (-off, off), (off, off) })
            placed += ctx.Stage.AddStack(PlacedBlock.Box(s, s, s, x + ox, 0, z + oz), height);
        return placed;
    }
}
