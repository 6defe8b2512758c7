using System.Numerics;
using Sinkhole.Platform.UI;

namespace Sinkhole.Editor;

/// <summary>
/// The palette's pictures of the four block shapes as the game's camera sees them (from above and in front): the
/// top faces brightest, the faces towards the camera a step darker, round shapes shaded across, as the game's light
/// falls on its blocks. Painted white and grey, so an image's colour (the role's theme colour) tints them.
/// </summary>
public static class ShapeIcons
{
    public const int Size = 96;
    private const int Samples = 4;

    private static readonly Dictionary<char, Sprite> Made = [];

    public static Sprite For(char shape)
    {
        if (!Made.TryGetValue(shape, out Sprite? sprite))
        {
            Func<Vector2, float?> shade = shape switch
            {
                'S' => Sphere,
                'C' => Cylinder,
                'P' => Capsule,
                _ => Box,
            };
            sprite = Sprite.FromPixels(Paint(shade));
            Made[shape] = sprite;
        }
        return sprite;
    }

    /// <summary>Brightness 0..1 of the point in the unit square (y down), or null outside the shape.</summary>
    private static SpritePixels Paint(Func<Vector2, float?> shade)
    {
        var rgba = new byte[Size * Size * 4];
        const float step = 1f / Samples;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                float light = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) * step) / Size, (y + (sy + 0.5f) * step) / Size);
                        if (shade(p) is float b)
                        {
                            hits++;
                            light += b;
                        }
                    }
                }
                int i = (y * Size + x) * 4;
                byte v = hits == 0 ? (byte)255 : (byte)Math.Clamp(light / hits * 255f, 0f, 255f);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = (byte)(hits * 255 / (Samples * Samples));
            }
        }
        return new SpritePixels(Size, Size, rgba);
    }

    private const float Top = 1f;
    private const float Front = 0.78f;

    private static float? Box(Vector2 p)
    {
        // The top face seen at the camera's slant is shallower than the front face.
        if (p.X < 0.16f || p.X > 0.84f || p.Y < 0.14f || p.Y > 0.86f)
            return null;
        return p.Y < 0.38f ? Top : Front;
    }

    private static float? Sphere(Vector2 p)
    {
        Vector2 d = (p - new Vector2(0.5f, 0.5f)) / 0.36f;
        float r2 = d.LengthSquared();
        if (r2 > 1f)
            return null;
        // Lit from above: brightest at the upper part, falling to the front's shade below.
        float up = -d.Y * 0.6f + MathF.Sqrt(1f - r2) * 0.5f;
        return Front + (Top - Front) * Math.Clamp(up + 0.2f, 0f, 1f);
    }

    private static float? Cylinder(Vector2 p) => Upright(p, 0.34f, 0.2f, 0.82f);

    private static float? Capsule(Vector2 p)
    {
        const float r = 0.16f;
        var c = new Vector2(0.5f, Math.Clamp(p.Y, 0.12f + r, 0.88f - r));
        Vector2 d = (p - c) / r;
        if (d.LengthSquared() > 1f)
            return null;
        float across = 1f - MathF.Abs(d.X) * 0.35f;
        return (p.Y < 0.12f + r && d.Y < 0f ? Top : Front) * across + (1f - across) * Front * 0.9f;
    }

    /// <summary>An upright round body of half width <paramref name="half"/> from its top ellipse at <paramref name="top"/> down to <paramref name="bottom"/>.</summary>
    private static float? Upright(Vector2 p, float half, float top, float bottom)
    {
        const float squash = 0.36f;
        float dx = (p.X - 0.5f) / half;
        if (MathF.Abs(dx) > 1f)
            return null;
        float rim = MathF.Sqrt(1f - dx * dx) * half * squash;
        if (p.Y < top - rim || p.Y > bottom + rim)
            return null;
        if (p.Y < top + rim)
        {
            float dy = (p.Y - top) / (half * squash);
            if (dx * dx + dy * dy <= 1f)
                return Top;
        }
        // Round sides: a little darker towards the edges.
        return Front * (1f - 0.2f * dx * dx);
    }
}
