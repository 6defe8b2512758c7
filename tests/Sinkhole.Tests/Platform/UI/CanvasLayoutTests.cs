/*
 * Pins down the arithmetic that turns anchors, pivot, size delta and position into rectangles, and
 * the rules for canvas scale and image fill. Tests build a UiScene of a chosen window size, place
 * elements in it and compare the results, mainly through AssertRect. GetCanvasRect answers in
 * canvas units and GetScreenRect in pixels; the canvas ScaleFactor lies between them, so a 1080 x
 * 1920 window doubles the figures of a 540 x 960 one. Both measure y upwards from the bottom left.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Largest difference allowed on each of x, y, width and height, in canvas units or pixels; it
    /// absorbs float rounding.
    /// </summary>
    private const float Eps = 0.01f;

    [Theory]
    [InlineData(540, 960, 1f, 540f, 960f)]
    [InlineData(1080, 1920, 2f, 540f, 960f)]
    // Landscape: the blend of 2.370 (width) and 0.75 (height) is 4/3, so the canvas is 960 x 540 units.
    [InlineData(1280, 720, 1.3333f, 960f, 540f)]
    public void Canvas_ScalesByTheBlendOfWidthAndHeightRatios(int width, int height, float scale, float unitsWide, float unitsHigh)
    {
        var scene = new UiScene(width, height);

        // The blend is geometric: the square root of 2.370 x 0.75 is 1.333, where a plain average
        // would give 1.56. The last argument is the number of decimals compared.
        Assert.Equal(scale, scene.Canvas.ScaleFactor, 3);
        Assert.Equal(unitsWide, scene.Canvas.Size.X, 1);
        Assert.Equal(unitsHigh, scene.Canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(0f, 2f)]    // width only: 1080 / 540
    [InlineData(1f, 1.5f)]  // height only: 1440 / 960
    [InlineData(-3f, 2f)]   // clamped to 0
    public void MatchWidthOrHeight_PicksTheAxis(float match, float expected)
    {
        // The window has a different ratio on each axis, 2 and 1.5, so the result tells which one
        // was used. Without the clamp, a match of -3 would run past the width ratio instead of
        // stopping at 2.
        Assert.Equal(expected, Canvas.ComputeScaleFactor(1080, 1440, 540, 960, match), 4);
    }

    /// <summary>
    /// The size is the anchor span times the parent's size, plus sizeDelta. The pivot point then
    /// sits at the same fraction of the anchor span, moved by anchoredPosition. For the top bar the
    /// height is 0 + 80 and the top edge is at 960 - 20 = 940, so y is 860.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected rectangle in canvas units (540 x 960)
        { "centred default", new(0.5f), new(0.5f), new(0.5f), new(100f), Vector2.Zero, new Rect(220, 430, 100, 100) },
        { "stretched over the canvas", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 540, 960) },
        { "stretched with a 20 inset", Vector2.Zero, Vector2.One, new(0.5f), new(-40f), Vector2.Zero, new Rect(20, 20, 500, 920) },
        // With a size delta the pivot decides which sides give way: a top-left pivot keeps the top-left corner.
        { "stretched, top-left pivot", Vector2.Zero, Vector2.One, new(0f, 1f), new(-40f), Vector2.Zero, new Rect(0, 40, 500, 920) },
        { "top bar 80 high, 20 below the top", new(0f, 1f), Vector2.One, new(0.5f, 1f), new(0f, 80f), new(0f, -20f), new Rect(0, 860, 540, 80) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50f, 60f), new(10f, 20f), new Rect(10, 20, 50, 60) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(100f, 50f), new(-10f, -10f), new Rect(430, 900, 100, 50) },
        { "centre anchor, bottom-left pivot", new(0.5f), new(0.5f), Vector2.Zero, new(100f), Vector2.Zero, new Rect(270, 480, 100, 100) },
        { "left half column", Vector2.Zero, new(0.5f, 1f), new(0.5f), Vector2.Zero, new(5f, 0f), new Rect(5, 0, 270, 960) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Element_IsPlacedByAnchorsPivotSizeAndPosition(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchored, Rect expected)
    {
        // Both windows have the same shape, so the canvas rectangle must stay the same while the
        // screen rectangle grows with the factor.
        foreach (int factor in new[] { 1, 2 })
        {
            var scene = new UiScene(540 * factor, 960 * factor);
            RectTransform rt = scene.Element(name, r =>
            {
                r.AnchorMin = anchorMin;
                r.AnchorMax = anchorMax;
                r.Pivot = pivot;
                r.SizeDelta = sizeDelta;
                r.AnchoredPosition = anchored;
            });

            AssertRect(expected, rt.GetCanvasRect());
            AssertRect(Scale(expected, factor), rt.GetScreenRect());
            // World and screen rectangles are expected to agree, so world coordinates here are
            // pixels, not canvas units.
            AssertRect(rt.GetScreenRect(), rt.GetWorldRect());
        }
    }

    [Fact]
    public void Landscape_CentredBoxKeepsItsShapeAndCentre()
    {
        var scene = new UiScene(1280, 720);
        RectTransform full = scene.Element("full", r => r.Stretch());
        // Left at its defaults: 100 x 100 units, centred. At a scale of 4/3 that is 133.33 pixels
        // on both sides, so a square stays square in a wide window.
        RectTransform box = scene.Element("box");

        AssertRect(new Rect(0, 0, 1280, 720), full.GetScreenRect());
        Rect b = box.GetScreenRect();
        Assert.Equal(640f, b.Center.X, 2);
        Assert.Equal(360f, b.Center.Y, 2);
        Assert.Equal(133.33f, b.Width, 1);
        Assert.Equal(133.33f, b.Height, 1);
    }

    [Fact]
    public void Nested_ChildrenLayOutInTheirParentsRectangle()
    {
        var scene = new UiScene(1080, 1920);
        RectTransform panel = scene.Element("panel", r =>
        {
            r.Stretch();
            r.SizeDelta = new Vector2(-40f, -40f); // 20 in on every side: (20, 20, 500, 920)
        });
        // The panel's top-right corner is at (520, 940). The offset of -10 puts this element's own
        // corner at (510, 930), and taking off 60 x 30 gives (450, 900).
        RectTransform corner = scene.Element("corner", r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
            r.SizeDelta = new Vector2(60f, 30f);
            r.AnchoredPosition = new Vector2(-10f, -10f);
        }, panel.Transform);
        // No rectangle of its own: fills the parent.
        var plain = new SceneObject("plain", corner.Transform);
        // The parent, plain, has no RectTransform, so this stretch only works if layout passes the
        // corner's rectangle straight through it.
        RectTransform inner = scene.Element("inner", r => r.Stretch(), plain.Transform);
        // Moves the bottom-left corner only: x goes from 450 to 455 and the width from 60 to 55.
        // The window is twice the reference size, so the screen rectangle below is double that.
        inner.OffsetMin = new Vector2(5f, 5f);

        AssertRect(new Rect(450, 900, 60, 30), corner.GetCanvasRect());
        AssertRect(new Rect(455, 905, 55, 25), inner.GetCanvasRect());
        AssertRect(new Rect(910, 1810, 110, 50), inner.GetScreenRect());
    }

    [Fact]
    public void LocalScale_ScalesAnElementAndItsChildrenAboutItsPivot()
    {
        var scene = new UiScene();
        RectTransform button = scene.Element("button", r =>
        {
            r.SizeDelta = new Vector2(200f, 100f);
            r.Pivot = new Vector2(0.5f, 0f); // bottom centre stays put
        });
        // The label has no scale of its own and must come out the same size as the scaled button
        // it fills.
        RectTransform label = scene.Element("label", r => r.Stretch(), button.Transform);
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // Unscaled the button is (170, 480, 200, 100); halved about (270, 480).
        AssertRect(new Rect(220, 480, 100, 50), button.GetCanvasRect());
        AssertRect(new Rect(220, 480, 100, 50), label.GetCanvasRect());
    }

    [Fact]
    public void ChangesShowAtTheNextQuery()
    {
        var scene = new UiScene();
        RectTransform rt = scene.Element("box");
        // Reading once before the changes matters: a rectangle kept from this query and not
        // refreshed would make the later checks fail.
        Assert.Equal(220f, rt.GetCanvasRect().X, 2);

        rt.AnchoredPosition = new Vector2(30f, 0f);
        Assert.Equal(250f, rt.GetCanvasRect().X, 2);

        Sinkhole.Platform.Rendering.Screen.SetSize(1080, 1920);
        // The window is now twice as large, so the 250 canvas units read above become 500 pixels,
        // though the element itself was not touched.
        Assert.Equal(500f, rt.GetScreenRect().X, 2);
    }

    [Fact]
    public void OffsetSetters_MoveOneCornerOnly()
    {
        var scene = new UiScene();
        // An off-centre pivot makes the test strict. Changing the size alone would move both
        // edges, so the setter must also shift the position: widening by 10 about a pivot of 0.2
        // would push the left edge out by 2.
        RectTransform rt = scene.Element("box", r => r.Pivot = new Vector2(0.2f, 0.7f));
        Rect before = rt.GetCanvasRect();

        rt.OffsetMax += new Vector2(10f, -20f);
        Rect after = rt.GetCanvasRect();
        AssertRect(Rect.FromMinMax(before.Min, before.Max + new Vector2(10f, -20f)), after);

        // Starts from the rectangle left by the first change, so this also shows that the two
        // setters can follow one another.
        rt.OffsetMin += new Vector2(-5f, 5f);
        AssertRect(Rect.FromMinMax(after.Min + new Vector2(-5f, 5f), after.Max), rt.GetCanvasRect());
    }

    [Fact]
    public void ElementWithoutCanvas_ReadsEmptyAndWarnsOnce()
    {
        _ = new UiScene();
        // Created without a parent, so there is no canvas above it to measure against.
        var loose = new SceneObject("loose").AddComponent<RectTransform>();
        using var log = new LogCapture();

        Assert.Equal(default, loose.GetScreenRect());
        // The second read is there for the log: both return an empty rectangle, but only one
        // problem may be written for the element.
        Assert.Equal(default, loose.GetScreenRect());
        Assert.Single(log.Problems, p => p.Contains("loose", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0f, 100f, 20f, 0f, 20f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.625f, 100f, 20f, 62.5f, 20f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1f, 100f, 20f, 100f, 20f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 7f, 100f, 20f, 100f, 20f)] // clamped
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.25f, 100f, 20f, 100f, 5f)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0.25f, 100f, 20f, 100f, 20f)] // fill ignored
    public void FillRect_KeepsTheLeftOrBottomEdge(ImageType type, FillMethod method, float amount, float w, float h,
        float expectedW, float expectedH)
    {
        var scene = new UiScene(1080, 1920);
        Image bar = scene.Box("bar", 40f, 800f, w, h);
        bar.Type = type;
        bar.FillMethod = method;
        // At 0.625 the bar fills 62.5 of its 100 units, or 125 pixels at this scale. An amount of
        // 7 must give the full 200 pixels, not 1400.
        bar.FillAmount = amount;

        // Screen pixels: everything doubles; the fill starts where the bar starts.
        AssertRect(new Rect(80f, 1600f, expectedW * 2f, expectedH * 2f), bar.GetFillRect());
    }

    [Fact]
    public void FillAmount_NotANumberReadsAsEmpty()
    {
        var scene = new UiScene();
        Image bar = scene.Box("bar", 0f, 0f, 100f, 10f);
        using var log = new LogCapture();

        // Comparisons with NaN are false, so a plain range check can let it through and spoil the
        // fill rectangle. It has to be stored as 0 and reported in the log.
        bar.FillAmount = float.NaN;

        Assert.Equal(0f, bar.FillAmount);
        Assert.NotEmpty(log.Problems);
    }

    /// <summary>
    /// Scales the position as well as the size, which is right because canvas and screen share the
    /// same bottom-left origin.
    /// </summary>
    private static Rect Scale(Rect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    private static void AssertRect(Rect expected, Rect actual)
    {
        // The bounds are strict, and a NaN in any part fails the comparison, so it can't pass as
        // close.
        bool close = MathF.Abs(expected.X - actual.X) < Eps && MathF.Abs(expected.Y - actual.Y) < Eps
                     && MathF.Abs(expected.Width - actual.Width) < Eps && MathF.Abs(expected.Height - actual.Height) < Eps;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
