using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The layout rectangle of an interface element, relative to its parent rectangle (or the canvas):
/// anchors (0..1 of the parent), pivot (0..1 of itself), the anchored position of the pivot from the
/// anchor point and the size delta relative to the anchors, all in reference-resolution units with y up.
/// The object's local scale (x, y) scales the element and its children about the pivot; its local position
/// and rotation play no part in the layout. Objects under a canvas without one of these fill their parent.
/// </summary>
public sealed class RectTransform : Component
{
    private bool _warnedNoCanvas;

    public Vector2 AnchoredPosition { get; set; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor; setting it keeps the top-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            Vector2 delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor; setting it keeps the bottom-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            Vector2 delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>Anchors at the parent's corners with no offsets: the element covers its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this element is laid out on, or null when none is above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// The element's rectangle in window pixels, bottom-left origin, y up, with every scale applied.
    /// Works headless (the window size is the headless one). Empty, with a warning once, when no canvas is above it.
    /// </summary>
    public Rect GetScreenRect()
    {
        if (UiLayout.TryResolve(Transform, out _, out Rect layout, out UiSpace space))
            return space.Apply(layout);
        if (!_warnedNoCanvas)
        {
            _warnedNoCanvas = true;
            Log.Warning($"interface element '{SceneObject.Name}' has no canvas above it; its rectangle reads as empty");
        }
        return default;
    }

    /// <summary>Same as <see cref="GetScreenRect"/>: a canvas drawn over the window has window pixels as its world space.</summary>
    public Rect GetWorldRect() => GetScreenRect();

    /// <summary>The element's rectangle in canvas (reference) units, the canvas's bottom-left corner at the origin.</summary>
    public Rect GetCanvasRect()
    {
        Rect screen = GetScreenRect();
        float scale = Canvas?.ScaleFactor ?? 1f;
        return new Rect(screen.X / scale, screen.Y / scale, screen.Width / scale, screen.Height / scale);
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _warnedNoCanvas = false;
    }
}
