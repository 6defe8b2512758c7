using System.Numerics;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Paints white-on-clear pictures from a shape test, for icons drawn in code: the shape is sampled 4 x 4 times a
/// pixel, so its edges come out smooth. Points are given in the unit square, (0, 0) at the top left, y down.
/// The picture is white so an <see cref="Image"/>'s colour tints it.
/// </summary>
public static class PixelPainter
{
    private const int Samples = 4;

    public static SpritePixels Paint(int size, Func<Vector2, bool> inside)
    {
        var rgba = new byte[size * size * 4];
        const float step = 1f / Samples;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) * step) / size, (y + (sy + 0.5f) * step) / size);
                        if (inside(p))
                            hits++;
                    }
                }
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(hits * 255 / (Samples * Samples));
            }
        }
        return new SpritePixels(size, size, rgba);
    }

    /// <summary>Whether <paramref name="p"/> lies inside the closed polygon (even-odd rule).</summary>
    public static bool InPolygon(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>The ten corners of a five-pointed star with its top point up.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }
}
