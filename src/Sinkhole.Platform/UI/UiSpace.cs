using System.Numerics;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Maps an element's layout coordinates to window pixels: a per-axis scale and an offset. Scales of ancestor
/// elements (their transform's local scale, about their pivot) and the canvas scale fold into one of these.
/// </summary>
internal readonly record struct UiSpace(Vector2 Scale, Vector2 Offset)
{
    public static UiSpace Uniform(float scale) => new(new Vector2(scale), Vector2.Zero);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    /// <summary>The mapped rectangle; a negative scale flips it, so the result is normalised.</summary>
    public Rect Apply(Rect r)
    {
        Vector2 a = Apply(r.Min);
        Vector2 b = Apply(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This space after a child's own scale about <paramref name="pivot"/> (child layout coordinates).</summary>
    public UiSpace Then(Vector2 pivot, Vector2 localScale)
    {
        if (localScale == Vector2.One)
            return this;
        return new UiSpace(Scale * localScale, Offset + Scale * pivot * (Vector2.One - localScale));
    }
}
