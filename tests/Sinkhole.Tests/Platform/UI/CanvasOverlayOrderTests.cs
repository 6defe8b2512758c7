/*
 * Checks that Renderer.Overlays, a static list, holds the active canvases sorted by SortOrder as
 * they are added, reordered, hidden and destroyed. UiScene brings a canvas of its own with order
 * 0, which is why adding two gives three entries.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Platform.UI;

public class CanvasOverlayOrderTests
{
    [Fact]
    public void ActiveCanvases_AreDrawnInSortOrder_AndLeaveWhenHidden()
    {
        _ = new UiScene();
        Canvas top = new SceneObject("top").AddComponent<Canvas>(c => c.SortOrder = 10);
        Canvas bottom = new SceneObject("bottom").AddComponent<Canvas>(c => c.SortOrder = -10);
        Assert.Equal(3, Renderer.Overlays.Count);
        Assert.Equal([-10, 0, 10], Renderer.Overlays.Select(o => o.Order));

        // A new order takes its place among the others at once.
        bottom.SortOrder = 20;
        Assert.Equal([0, 10, 20], Renderer.Overlays.Select(o => o.Order));

        top.SceneObject.SetActive(false);
        Assert.Equal([0, 20], Renderer.Overlays.Select(o => o.Order));
        top.SceneObject.SetActive(true);
        Assert.Equal(3, Renderer.Overlays.Count);

        Objects.DestroyImmediate(bottom.SceneObject);
        Assert.Equal([0, 10], Renderer.Overlays.Select(o => o.Order));
    }

    [Fact]
    public void AfterAnEngineReset_ANewCanvasIsTheOnlyOneDrawn()
    {
        _ = new UiScene();
        // The second scene resets the engine. If the first scene's canvas stayed registered, the
        // list would hold two.
        _ = new UiScene();

        Assert.Single(Renderer.Overlays);
    }
}
