using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>The active canvases, in drawing order on request, and the hit test over all of them. Main thread only.</summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> Active = [];
    private static readonly List<Canvas> Ordered = [];
    private static readonly List<GraphicItem> HitScratch = [];

    static CanvasRegistry() => ProcessState.EngineReset += Active.Clear;

    public static void Add(Canvas canvas)
    {
        if (!Active.Contains(canvas))
            Active.Add(canvas);
    }

    public static void Remove(Canvas canvas) => Active.Remove(canvas);

    /// <summary>Live canvases by ascending sort order; equal orders keep activation order. The list is reused.</summary>
    public static List<Canvas> InDrawOrder()
    {
        Ordered.Clear();
        foreach (Canvas c in Active)
        {
            if (!c.IsLive)
                continue;
            int at = Ordered.Count;
            while (at > 0 && Ordered[at - 1].SortOrder > c.SortOrder)
                at--;
            Ordered.Insert(at, c);
        }
        return Ordered;
    }

    /// <summary>Whether a live canvas is modal.</summary>
    public static bool AnyModal()
    {
        foreach (Canvas c in Active)
        {
            if (c.IsLive && c.Modal)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The topmost raycast-target graphic at <paramref name="point"/> (window pixels, bottom-left origin) whose
    /// canvas groups all block raycasts, or null. Top means the last drawn: higher canvases first, then later
    /// elements of a canvas. While a modal canvas is live, only modal canvases are tried.
    /// </summary>
    public static Graphic? RaycastTop(Vector2 point)
    {
        List<Canvas> canvases = InDrawOrder();
        bool modalOnly = false;
        foreach (Canvas c in canvases)
            modalOnly |= c.Modal;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (modalOnly && !canvases[c].Modal)
                continue;
            HitScratch.Clear();
            canvases[c].CollectGraphics(HitScratch);
            for (int i = HitScratch.Count - 1; i >= 0; i--)
            {
                GraphicItem item = HitScratch[i];
                if (item.Graphic.RaycastTarget && item.Group.BlocksRaycasts && item.ScreenRect.Contains(point))
                {
                    HitScratch.Clear();
                    return item.Graphic;
                }
            }
        }
        HitScratch.Clear();
        return null;
    }
}
