using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The layout rectangle of an interface element, relative to its parent rectangle (or the canvas):
/// anchors (0..1 of the parent), pivot (0..1 of itself), the anchored position of the pivot from the
/// anchor point and the size delta relative to the anchors, all in reference-resolution units with y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
}
