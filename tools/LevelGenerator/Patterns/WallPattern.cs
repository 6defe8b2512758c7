/*
 * Works in two directions, along and across the walls, and turns them into x and z only when a
 * brick is made. Fill sizes the bricks, counts how many fit each way, then builds the walls one at
 * a time from the middle outwards. Within a wall each layer records the index and position of the
 * bricks that went in, and the next layer picks its supports from that record, so layers must be
 * built from the bottom up.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>
/// Parallel brick walls along the region's long side, stacked straight or in a stepped bond where every
/// upper brick rests on two below it.
/// </summary>
public sealed class WallPattern : IPattern
{
    public string Name => "walls";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        bool alongX = region.RunsAlongX;
        int length = ctx.Rng.Even(Math.Max(120, ctx.SizeHint), Math.Min(region.MaxSize, Math.Max(140, ctx.SizeHint * 3 / 2)));
        length = Math.Min(length, region.MaxSize) & ~1;
        int height = ctx.Rng.Even(80, 100);
        int depth = ctx.Size(region, 80, 120);
        int gapAlong = 4;
        int spacing = ctx.Rng.Even(50, 140);
        // Keeps a wall no taller than three times its depth, leaving stack gaps aside: depth 80
        // and height 100 allow 2 layers.
        int maxLayers = Math.Min(4, 3 * depth / height);
        bool stepped = ctx.Rng.Chance(0.5);

        int spanAlong = alongX ? region.Area.Width : region.Area.Depth;
        int spanAcross = alongX ? region.Area.Depth : region.Area.Width;
        int bricks = (spanAlong + gapAlong) / (length + gapAlong);
        // The first wall needs only its depth and each further one a spacing as well: 500 across
        // with depth 100 and spacing 60 gives 400 / 160 + 1 = 3.
        int walls = spanAcross < depth ? 0 : (spanAcross - depth) / (depth + spacing) + 1;
        if (bricks <= 0 || walls <= 0)
            return 0;

        int pitch = length + gapAlong;
        int firstAlong = (alongX ? region.Area.CenterX : region.Area.CenterZ) - (bricks - 1) * pitch / 2;
        int firstAcross = (alongX ? region.Area.CenterZ : region.Area.CenterX) - (walls - 1) * (depth + spacing) / 2;
        int placed = 0;
        // Middle walls come first so that a small budget is spent there; four walls go in the
        // order 1, 2, 0, 3.
        foreach (int w in Enumerable.Range(0, walls).OrderBy(w => Math.Abs(2 * w - (walls - 1))))
        {
            if (placed >= budget)
                break;
            int across = firstAcross + w * (depth + spacing);
            int perLayer = Math.Max(1, bricks * walls);
            int low = Math.Clamp(budget / perLayer, 1, maxLayers);
            int layers = ctx.Rng.Between(low, maxLayers);
            var below = new List<(int Index, int Along)>();
            for (int layer = 0; layer < layers && placed < budget; layer++)
            {
                var row = new List<(int Index, int Along)>();
                // A stepped layer has one brick fewer and starts half a pitch further on, so each
                // brick straddles a joint.
                int count = stepped ? bricks - layer : bricks;
                int start = stepped ? firstAlong + layer * pitch / 2 : firstAlong;
                int y = height / 2 + layer * (height + StageArea.StackGap);
                for (int i = 0; i < count && placed < budget; i++)
                {
                    int along = start + i * pitch;
                    // In a stepped wall this finds the two bricks half a pitch away; in a straight
                    // one only the brick directly below, as its neighbours are exactly one pitch
                    // off.
                    int[] supports = layer == 0
                        ? []
                        : below.Where(b => Math.Abs(b.Along - along) < pitch).Select(b => b.Index).ToArray();
                    // A brick without its full support is left out, so a gap low in the wall
                    // carries on upwards.
                    if (layer > 0 && supports.Length < (stepped ? 2 : 1))
                        continue;
                    PlacedBlock brick = alongX
                        ? PlacedBlock.Box(length, height, depth, along, y, across)
                        : PlacedBlock.Box(depth, height, length, across, y, along);
                    int index = ctx.Stage.Add(brick, supports);
                    if (index >= 0)
                    {
                        row.Add((index, along));
                        placed++;
                    }
                }
                // With nothing in this layer, the next would have no supports.
                if (row.Count == 0)
                    break;
                below = row;
            }
        }
        return placed;
    }
}
