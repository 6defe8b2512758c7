using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The layout rules: where a <see cref="RectTransform"/> sits inside its parent's rectangle, and how the
/// chain from a canvas down to an element resolves. Everything is worked out on demand, so a change of
/// anchors, size or window takes effect at the next query with nothing to invalidate.
/// </summary>
internal static class UiLayout
{
    /// <summary>The element's rectangle in its parent's layout coordinates.</summary>
    public static Rect ChildRect(Rect parent, RectTransform rt)
    {
        Vector2 anchorMin = parent.Min + rt.AnchorMin * parent.Size;
        Vector2 anchorMax = parent.Min + rt.AnchorMax * parent.Size;
        Vector2 size = anchorMax - anchorMin + rt.SizeDelta;
        // The anchored position is measured from the point of the anchor box that lines up with the pivot.
        Vector2 pivotPoint = Vector2.Lerp(anchorMin, anchorMax, rt.Pivot) + rt.AnchoredPosition;
        Vector2 min = pivotPoint - rt.Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot point of a laid-out rectangle, about which the element's own scale applies.</summary>
    public static Vector2 PivotPoint(Rect rect, RectTransform rt) => rect.Min + rt.Pivot * rect.Size;

    /// <summary>An element's own scale; only x and y matter on a flat canvas.</summary>
    public static Vector2 OwnScale(Transform t)
    {
        Vector3 s = t.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Resolves an object's layout rectangle (canvas units) and the space that maps it to window pixels, walking up
    /// to the nearest canvas. Objects without a <see cref="RectTransform"/> pass their parent's rectangle through.
    /// False when no canvas is above the object.
    /// </summary>
    public static bool TryResolve(Transform t, out Canvas? canvas, out Rect layout, out UiSpace space)
    {
        if (t.SceneObject.GetComponent<Canvas>() is { } own)
        {
            canvas = own;
            layout = own.RootRect;
            space = UiSpace.Uniform(own.ScaleFactor);
            return true;
        }
        if (t.Parent is null || !TryResolve(t.Parent, out canvas, out Rect parentRect, out UiSpace parentSpace))
        {
            canvas = null;
            layout = default;
            space = default;
            return false;
        }
        if (t.SceneObject.GetComponent<RectTransform>() is { } rt)
        {
            layout = ChildRect(parentRect, rt);
            space = parentSpace.Then(PivotPoint(layout, rt), OwnScale(t));
        }
        else
        {
            layout = parentRect;
            space = parentSpace;
        }
        return true;
    }
}
