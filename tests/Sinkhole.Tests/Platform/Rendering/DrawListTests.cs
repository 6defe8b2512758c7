/*
 * Checks the two static lists that drawing starts from: the registry of active mesh renderers and
 * the overlay passes sorted by their order. Renderers enter and leave the registry as their scene
 * objects are activated, deactivated or destroyed, and overlays are added and removed by hand. The
 * constructor resets both before each test.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Tests.Platform.Rendering;

public sealed class DrawListTests
{
    public DrawListTests() => ProcessState.Reset();

    [Fact]
    public void Renderers_AreListedWhileActive_AndRemovalKeepsTheOthers()
    {
        MeshRenderer[] renderers = [.. Enumerable.Range(0, 4).Select(i => new SceneObject($"R{i}").AddComponent<MeshRenderer>())];
        Assert.Equal(renderers, RenderRegistry.Renderers);

        renderers[1].SceneObject.SetActive(false);
        Objects.DestroyImmediate(renderers[0].SceneObject);
        // Names are sorted before comparing, because removal promises to keep the other renderers
        // but not their positions in the list.
        Assert.Equal(["R2", "R3"], RenderRegistry.Renderers.Select(r => r.SceneObject.Name).Order());

        renderers[1].SceneObject.SetActive(true);
        Objects.DestroyImmediate(renderers[3].SceneObject);
        Objects.DestroyImmediate(renderers[2].SceneObject);
        Assert.Equal([renderers[1]], RenderRegistry.Renderers);
    }

    [Fact]
    public void TemplateCopies_AreListedOnTheirOwn()
    {
        var template = new Template("Block");
        template.Root.AddComponent<MeshRenderer>();
        // A component on a template's root must not be drawn; only the copies count.
        Assert.Empty(RenderRegistry.Renderers);
        SceneObject a = Objects.Instantiate(template);
        SceneObject b = Objects.Instantiate(template);
        Assert.Equal(2, RenderRegistry.Renderers.Count);
        Objects.DestroyImmediate(a);
        Assert.Same(b.GetComponent<MeshRenderer>(), Assert.Single(RenderRegistry.Renderers));
    }

    [Fact]
    public void Overlays_RunInOrder_EqualOrdersAsAdded_AndResetClearsThem()
    {
        var calls = new List<string>();
        var late = new Pass("late", 10, calls);
        var first = new Pass("first", -5, calls);
        var middleA = new Pass("middleA", 0, calls);
        var middleB = new Pass("middleB", 0, calls);
        Renderer.AddOverlay(late);
        Renderer.AddOverlay(middleA);
        Renderer.AddOverlay(first);
        Renderer.AddOverlay(middleB);
        // Adding the same pass a second time must neither run it twice nor move it behind middleB,
        // which has the same order.
        Renderer.AddOverlay(middleA);

        Renderer.DrawOverlays();
        Assert.Equal(["first", "middleA", "middleB", "late"], calls);

        Assert.True(Renderer.RemoveOverlay(middleA));
        // The passes write into this shared list, so it is emptied to see the second round alone.
        calls.Clear();
        Renderer.DrawOverlays();
        Assert.Equal(["first", "middleB", "late"], calls);

        ProcessState.Reset();
        Assert.Empty(Renderer.Overlays);
    }

    private sealed class Pass(string name, int order, List<string> calls) : IOverlayPass
    {
        public int Order => order;

        public void DrawOverlay() => calls.Add(name);
    }
}
