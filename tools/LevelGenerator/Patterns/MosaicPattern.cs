/*
 * Turns a picture into a grid of equal tiles. Fill gathers the candidates, picks one that fits
 * with larger pictures favoured, and hands it to TryPlace; if that places nothing, the candidate
 * is dropped and another is drawn. TryPlace settles the number of copies, the pitch and the
 * thickness in that order, since each depends on the one before, then looks for a position where
 * the whole drawing can go in.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>
/// Pixel art of flat tiles: a drawing, a word or the stage's number, one to three tiles thick, and repeated
/// side by side when the region and the budget have room for more than one.
/// </summary>
public sealed class MosaicPattern : IPattern
{
    private const int TileHeight = 80;
    /// <summary>
    /// Smallest distance between tile centres; at 92 the gap is 8 and the tile 84 wide.
    /// </summary>
    private const int MinPitch = 92;

    public string Name => "mosaic";

    public int Fill(PatternContext ctx, Region region, int budget)
    {
        List<Picture> candidates = [.. Pictures.Drawings];
        if (Pictures.StageNumber(ctx.StageName) is { } number)
            candidates.Add(number);
        if (Pictures.Text(ctx.Rng.Pick(Pictures.Words)) is { } word)
            candidates.Add(word);

        char shape = ctx.Rng.PickWeighted([0.7, 0.15, 0.15]) switch { 0 => 'B', 1 => 'C', _ => 'S' };
        while (candidates.Count > 0)
        {
            // A weight of zero rules out pictures that don't fit, and the pixel count makes bigger
            // ones likelier. The check below stops the draw once no candidate has any weight.
            var weights = candidates.Select(p => Fits(region, p, budget) ? (double)p.Pixels : 0).ToList();
            if (weights.All(w => w == 0))
                return 0;
            int pick = ctx.Rng.PickWeighted(weights);
            int placed = TryPlace(ctx, region, candidates[pick], budget, shape);
            if (placed > 0)
                return placed;
            candidates.RemoveAt(pick);
        }
        return 0;
    }

    /// <summary>
    /// Needs one budget block per pixel and room for the smallest pitch: 6 columns in a width of
    /// 560 give 93, which passes, while 540 gives 90 and fails.
    /// </summary>
    private static bool Fits(Region region, Picture p, int budget) =>
        p.Pixels <= budget && Math.Min(region.Area.Width / p.Columns, region.Area.Depth / p.Rows) >= MinPitch;

    /// <summary>
    /// Space between tiles, about a tenth of the pitch but at least 8, rounded down to even.
    /// </summary>
    private static int Gap(int pitch) => Math.Max(8, pitch / 10) & ~1;

    private static int TryPlace(PatternContext ctx, Region region, Picture picture, int budget, char shape)
    {
        int layersWanted = shape == 'S' ? 1 : Math.Clamp(budget / picture.Pixels, 1, 3);
        // Copies when one picture, however thick, leaves most of the budget unused.
        int copiesWanted = Math.Max(1, budget / (picture.Pixels * layersWanted));
        int largest = Math.Min(region.Area.Width / picture.Columns, region.Area.Depth / picture.Rows);
        int preferred = Math.Max(100, ctx.SizeHint * 5 / 4);
        // The last bound keeps the tile within the region's widest block: a limit of 120 gives
        // pitch 132, and taking off the gap of 12 leaves 120.
        int pitch = Math.Min(Math.Min(largest, preferred), region.MaxSize + Gap(region.MaxSize));
        int across = 1;
        int deep = 1;
        while (across * deep < copiesWanted)
        {
            // p2 is the pitch with one more copy across, p3 with one more copy deep; the larger
            // wins. The added term counts blank columns between copies, so two copies of a
            // 5-column picture share the width among 11 columns.
            int p2 = Math.Min(region.Area.Width / (picture.Columns * (across + 1) + across), region.Area.Depth / (picture.Rows * deep));
            int p3 = Math.Min(region.Area.Width / (picture.Columns * across), region.Area.Depth / (picture.Rows * (deep + 1) + deep));
            if (Math.Max(p2, p3) < MinPitch)
                break;
            if (p2 >= p3)
                across++;
            else
                deep++;
            pitch = Math.Min(pitch, Math.Max(p2, p3));
        }
        int copies = across * deep;
        // Worked out again because the copies laid can differ from those wanted. With a budget of
        // 200 and 20 pixels, 3 copies are wanted; a layout of 2 by 2 makes 4, which leaves 2
        // layers.
        int layers = shape == 'S' ? 1 : Math.Clamp(budget / (picture.Pixels * copies), 1, 3);
        int size = (pitch - Gap(pitch)) & ~1;
        // A single layer may be up to 100 thick, stacked tiles are always 80, and spheres are as
        // tall as they are wide.
        int height = shape == 'S' ? size : (layers == 1 ? Math.Max(TileHeight, Math.Min(size, 100)) & ~1 : TileHeight);
        int blockW = (picture.Columns * across + (across - 1)) * pitch;
        int blockD = (picture.Rows * deep + (deep - 1)) * pitch;
        int spareX = Math.Max(0, region.Area.Width - blockW);
        int spareZ = Math.Max(0, region.Area.Depth - blockD);

        // Centred first, then nudged about in case a forbidden block sits in the way.
        for (int attempt = 0; attempt < 24; attempt++)
        {
            int dx = attempt == 0 ? 0 : ctx.Rng.Between(-spareX / 2, spareX / 2);
            int dz = attempt == 0 ? 0 : ctx.Rng.Between(-spareZ / 2, spareZ / 2);
            int left = region.Area.CenterX - blockW / 2 + pitch / 2 + dx;
            // Row 0 lies at the far edge and later rows step towards smaller z, which keeps the
            // picture upright.
            int far = region.Area.CenterZ + blockD / 2 - pitch / 2 + dz;
            var tiles = new List<PlacedBlock>(picture.Pixels * copies);
            for (int cz = 0; cz < deep; cz++)
            {
                for (int cx = 0; cx < across; cx++)
                {
                    int ox = left + cx * (picture.Columns + 1) * pitch;
                    int oz = far - cz * (picture.Rows + 1) * pitch;
                    for (int r = 0; r < picture.Rows; r++)
                    {
                        for (int c = 0; c < picture.Columns; c++)
                        {
                            if (picture.IsOn(r, c))
                                tiles.Add(Tile(shape, size, height, ox + c * pitch, oz - r * pitch));
                        }
                    }
                }
            }
            // All tiles are tested before the first is added, so a rejected position leaves no
            // partial picture on the stage.
            if (!tiles.TrueForAll(t => ctx.Stage.CanPlace(t) && BlockGeometry.Inside(t, region.Area)))
                continue;
            int placed = 0;
            foreach (PlacedBlock t in tiles)
                placed += ctx.Stage.AddStack(t, Math.Min(layers, budget - placed));
            return placed;
        }
        return 0;
    }

    private static PlacedBlock Tile(char shape, int size, int height, int x, int z) => shape switch
    {
        'S' => PlacedBlock.Sphere(size, x, size / 2, z),
        'C' => PlacedBlock.Cylinder(size, height, x, height / 2, z),
        _ => PlacedBlock.Box(size, height, size, x, height / 2, z),
    };
}
