/*
 * Paints the game's icons from tests that say whether a point of the square lies in the shape.
 * Reading one of the public properties runs its Lazy on the first read, which hands the icon's
 * test to Paint and from there to PixelPainter, and later reads return the same Sprite. The tests
 * are joined with and, or and not from a few primitives: a thick line, a rounded box, an arc band
 * and a polygon. They work only from the point and fixed numbers, so they can be asked in whatever
 * order the painter likes.
 */
using System.Numerics;
using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>
/// The game's icons, painted in code from simple shapes on a unit square (y down), white so the image's colour
/// tints them. Each is painted once per process, the first time it is asked for.
/// </summary>
public static class IconArt
{
    private const int Size = 128;

    private static readonly Lazy<Sprite> SoundOnIcon = new(() => Paint(p => Speaker(p) || Waves(p)));
    private static readonly Lazy<Sprite> SoundOffIcon = new(() => Paint(p => Speaker(p) || Cross(p, new Vector2(0.74f, 0.5f), 0.12f)));
    private static readonly Lazy<Sprite> VibrateOnIcon = new(() => Paint(p => Phone(p) || Buzz(p)));
    /// <summary>
    /// The phone is cut away 0.075 either side of the slash but the slash is drawn only 0.035 wide
    /// each side, which leaves a clear gap of 0.04 between them.
    /// </summary>
    private static readonly Lazy<Sprite> VibrateOffIcon = new(() => Paint(p => (Phone(p) && !Near(p, SlashA, SlashB, 0.075f)) || Near(p, SlashA, SlashB, 0.035f)));
    private static readonly Lazy<Sprite> GearIcon = new(() => Paint(InGear));
    private static readonly Lazy<Sprite> VideoIcon = new(() => Paint(InVideo));
    private static readonly Lazy<Sprite> RetryIcon = new(() => Paint(Retry));
    private static readonly Lazy<Sprite> NextIcon = new(() => Paint(Next));
    /// <summary>
    /// The bands follow x + y and switch every 0.25 of it: a sum of 0.4 gives 0.8 and is painted, a
    /// sum of 0.6 gives 1.2, wraps to 0.2 and stays clear.
    /// </summary>
    private static readonly Lazy<Sprite> StripesPicture = new(() => Paint(p =>
        InRoundedBox(p, Vector2.Zero, Vector2.One, 0.18f) && (p.X + p.Y) * 2f % 1f >= 0.5f));
    private static readonly Lazy<Sprite> StarIcon = new(() =>
    {
        // Built outside the lambda so the corners are worked out once, not again for each point
        // tested.
        Vector2[] star = PixelPainter.Star(new Vector2(0.5f, 0.54f), 0.48f, 0.21f);
        return Paint(p => PixelPainter.InPolygon(star, p));
    });

    /// <summary>
    /// Static fields are set in the order written, so these are still zero while VibrateOffIcon is
    /// being set up; that works because its lambda reads them only when the icon is first asked
    /// for.
    /// </summary>
    private static readonly Vector2 SlashA = new(0.2f, 0.18f);
    private static readonly Vector2 SlashB = new(0.8f, 0.82f);

    public static Sprite SoundOn => SoundOnIcon.Value;
    public static Sprite SoundOff => SoundOffIcon.Value;
    public static Sprite VibrateOn => VibrateOnIcon.Value;
    public static Sprite VibrateOff => VibrateOffIcon.Value;
    public static Sprite Gear => GearIcon.Value;
    /// <summary>The mark of the offers that play a rewarded video.</summary>
    public static Sprite Video => VideoIcon.Value;
    public static Sprite RetryArrow => RetryIcon.Value;
    public static Sprite NextArrow => NextIcon.Value;
    public static Sprite Star => StarIcon.Value;
    /// <summary>Diagonal bands over a rounded square: the marking of forbidden blocks, for samples of them.</summary>
    public static Sprite Stripes => StripesPicture.Value;

    private static Sprite Paint(Func<Vector2, bool> inside) => Sprite.FromPixels(PixelPainter.Paint(Size, inside));

    private static bool Speaker(Vector2 p)
    {
        ReadOnlySpan<Vector2> body =
        [
            new(0.12f, 0.38f), new(0.28f, 0.38f), new(0.48f, 0.2f), new(0.48f, 0.8f), new(0.28f, 0.62f), new(0.12f, 0.62f),
        ];
        return PixelPainter.InPolygon(body, p);
    }

    private static bool Waves(Vector2 p) =>
        Arc(p, new Vector2(0.5f, 0.5f), 0.13f, 0.2f, 50f) || Arc(p, new Vector2(0.5f, 0.5f), 0.27f, 0.34f, 50f);

    /// <summary>A band between two radii, within <paramref name="halfAngle"/> degrees either side of the +x axis.</summary>
    private static bool Arc(Vector2 p, Vector2 c, float r0, float r1, float halfAngle)
    {
        Vector2 d = p - c;
        float r = d.Length();
        if (r < r0 || r > r1)
            return false;
        return MathF.Abs(MathF.Atan2(d.Y, d.X)) * (180f / MathF.PI) <= halfAngle;
    }

    private static bool Cross(Vector2 p, Vector2 c, float half) =>
        Near(p, c - new Vector2(half, half), c + new Vector2(half, half), 0.045f)
        || Near(p, c + new Vector2(-half, half), c + new Vector2(half, -half), 0.045f);

    private static bool Phone(Vector2 p)
    {
        // The button spans y 0.755 to 0.825, so it sits in the strip between the screen's end at
        // 0.72 and the phone's at 0.86.
        bool outer = InRoundedBox(p, new Vector2(0.34f, 0.14f), new Vector2(0.66f, 0.86f), 0.07f);
        bool inner = InRoundedBox(p, new Vector2(0.4f, 0.22f), new Vector2(0.6f, 0.72f), 0.02f);
        bool button = Vector2.Distance(p, new Vector2(0.5f, 0.79f)) < 0.035f;
        return outer && (!inner) && !button;
    }

    private static bool Buzz(Vector2 p) =>
        Near(p, new Vector2(0.23f, 0.36f), new Vector2(0.23f, 0.64f), 0.03f)
        || Near(p, new Vector2(0.12f, 0.42f), new Vector2(0.12f, 0.58f), 0.03f)
        || Near(p, new Vector2(0.77f, 0.36f), new Vector2(0.77f, 0.64f), 0.03f)
        || Near(p, new Vector2(0.88f, 0.42f), new Vector2(0.88f, 0.58f), 0.03f);

    private static bool InGear(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        Vector2 d = p - c;
        float r = d.Length();
        if (r < 0.13f)
            return false;
        if (r <= 0.31f)
            return true;
        if (r > 0.44f)
            return false;
        // Eight teeth: the angle to the nearest tooth's centre line, measured as a width across it.
        float a = MathF.Atan2(d.Y, d.X);
        const float step = MathF.PI / 4f;
        float nearest = MathF.Round(a / step) * step;
        // The sine times the radius is a distance, not an angle, so the teeth keep parallel sides
        // 0.15 apart. At 50 degrees the nearest centre line is 45, and at r = 0.4 the point is
        // about 0.035 off it: in the tooth. At 65 degrees it is about 0.137 off: in a gap.
        float across = MathF.Abs(MathF.Sin(a - nearest)) * r;
        return across < 0.075f;
    }

    private static bool InVideo(Vector2 p)
    {
        bool body = InRoundedBox(p, new Vector2(0.08f, 0.28f), new Vector2(0.64f, 0.72f), 0.08f);
        ReadOnlySpan<Vector2> lens = [new(0.6f, 0.5f), new(0.92f, 0.28f), new(0.92f, 0.72f)];
        ReadOnlySpan<Vector2> play = [new(0.28f, 0.38f), new(0.28f, 0.62f), new(0.46f, 0.5f)];
        // The lens starts at x 0.6, inside the body's edge at 0.64, so the two join up.
        return (body && !PixelPainter.InPolygon(play, p)) || PixelPainter.InPolygon(lens, p);
    }

    private static bool Retry(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.52f);
        Vector2 d = p - c;
        float r = d.Length();
        // With y down, -90 degrees points up and the angle grows clockwise on screen.
        float deg = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        // An open ring from the top round to the upper right, with its arrowhead at the top.
        bool ring = r >= 0.22f && r <= 0.32f && !(deg > -90f && deg < -35f);
        ReadOnlySpan<Vector2> head = [new(0.5f, 0.06f), new(0.5f, 0.48f), new(0.72f, 0.27f)];
        return ring || PixelPainter.InPolygon(head, p);
    }

    private static bool Next(Vector2 p)
    {
        // The corners run in order round the outline; swapping two would make its edges cross.
        ReadOnlySpan<Vector2> arrow =
        [
            new(0.14f, 0.4f), new(0.52f, 0.4f), new(0.52f, 0.2f), new(0.88f, 0.5f), new(0.52f, 0.8f), new(0.52f, 0.6f), new(0.14f, 0.6f),
        ];
        return PixelPainter.InPolygon(arrow, p);
    }

    private static bool Near(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 ab = b - a;
        // Clamping to the segment gives the line round ends. The two ends must differ, since equal
        // ones divide zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    private static bool InRoundedBox(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        Vector2 inner0 = min + new Vector2(radius), inner1 = max - new Vector2(radius);
        // The nearest point of the box shrunk by the radius: along a side it lies straight across,
        // at a corner it is the rounding's centre. For the unit box with radius 0.18, (0.02, 0.5)
        // is 0.16 away and in, (0.02, 0.02) is about 0.226 away and out. The radius must not
        // exceed half the shorter side, or the shrunk box turns inside out.
        Vector2 q = Vector2.Clamp(p, inner0, inner1);
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && Vector2.Distance(p, q) <= radius;
    }
}
