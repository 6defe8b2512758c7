using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.UI;

/// <summary>Draws one canvas over the 3D view; the renderer calls it only while a window is open.</summary>
internal sealed class CanvasOverlay(Canvas canvas) : IOverlayPass
{
    private readonly List<GraphicItem> _items = [];

    public int Order => canvas.SortOrder;

    public void DrawOverlay()
    {
        if (!canvas.IsLive || !WindowState.IsOpen)
            return;
        UiGpuResources.EnsureCurrentWindow();
        _items.Clear();
        canvas.CollectGraphics(_items);
        var context = new DrawContext(Screen.Height);
        foreach (GraphicItem item in _items)
            item.Graphic.Draw(item, context);
        _items.Clear();
    }
}
