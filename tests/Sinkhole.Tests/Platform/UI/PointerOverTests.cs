/*
 * Checks which UI objects count as being under the pointer and which graphic a raycast returns.
 * The tests build a small scene through UiScene, place the pointer, run a frame and then query the
 * static EventSystem. UiScene resets the process-wide state that these queries read, so a test
 * must create its scene before anything else. The theory varies one condition at a time on the
 * same panel, while the raycast test asks about points directly and runs no frame.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Platform.UI;

public class PointerOverTests
{
    // A 200 x 100 panel at (100, 400) in a 1080 x 1920 window (canvas scale 2): pixels (200..600, 800..1000).
    private static readonly Vector2 Inside = new(400f, 900f);
    /// <summary>
    /// At the same height as Inside but 100 pixels right of the panel's edge at x = 600, so only
    /// the horizontal position differs.
    /// </summary>
    private static readonly Vector2 Outside = new(700f, 900f);

    public enum Setup
    {
        Plain,
        ObjectHidden,
        ParentHidden,
        GroupNotBlocking,
        GroupFadedAndNotBlocking,
        GroupFadedButBlocking,
        OuterGroupNotBlocking,
        RaycastTargetOff,
        ImageDisabled,
        TextOnly,
        TextRaycastOn,
        CanvasDisabled,
        CanvasHidden,
        GroupNotInteractable,
    }

    [Theory]
    [InlineData(Setup.Plain, true)]
    [InlineData(Setup.ObjectHidden, false)]
    [InlineData(Setup.ParentHidden, false)]
    [InlineData(Setup.GroupNotBlocking, false)]
    [InlineData(Setup.GroupFadedAndNotBlocking, false)]
    // Alpha alone does not let the pointer through; only the blocking flag does.
    [InlineData(Setup.GroupFadedButBlocking, true)]
    [InlineData(Setup.OuterGroupNotBlocking, false)]
    [InlineData(Setup.RaycastTargetOff, false)]
    [InlineData(Setup.ImageDisabled, false)]
    [InlineData(Setup.TextOnly, false)]
    [InlineData(Setup.TextRaycastOn, true)]
    [InlineData(Setup.CanvasDisabled, false)]
    [InlineData(Setup.CanvasHidden, false)]
    // Not being interactable turns buttons off but still catches the pointer.
    [InlineData(Setup.GroupNotInteractable, true)]
    public void PointerOver_CountsOnlyLiveBlockingTargets(Setup setup, bool expected)
    {
        var scene = new UiScene(1080, 1920);
        // The panel hangs under this stretched parent so that hiding the parent, or giving it a
        // group, can be tested apart from the panel's own settings.
        RectTransform outer = scene.Element("outer", r => r.Stretch());
        RectTransform panel = scene.Element("panel", r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(100f, 400f);
            r.SizeDelta = new Vector2(200f, 100f);
        }, outer.Transform);
        SceneObject obj = panel.SceneObject;
        // The object carries either a Text or an Image, not both, so in the text cases no image
        // can catch the pointer and hide the result.
        if (setup is Setup.TextOnly or Setup.TextRaycastOn)
            obj.AddComponent<Text>(t => t.RaycastTarget = setup == Setup.TextRaycastOn);
        else
            obj.AddComponent<Image>();
        Apply(setup, scene, outer.SceneObject, obj);

        // Moving also runs one frame with the button up, so this is hovering: id 0 has no touch
        // here and must give the same answer as the mouse.
        scene.MoveTo(Inside);
        Assert.Equal(expected, EventSystem.IsPointerOverGameObject());
        Assert.Equal(expected, EventSystem.IsPointerOverGameObject(0));

        scene.MoveTo(Outside);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    /// <summary>
    /// Makes the one change that a case stands for. Plain, TextOnly and TextRaycastOn have no
    /// branch because the object is already complete for them. The image branches rely on the
    /// caller having added an Image.
    /// </summary>
    private static void Apply(Setup setup, UiScene scene, SceneObject outer, SceneObject obj)
    {
        switch (setup)
        {
            case Setup.ObjectHidden: obj.SetActive(false); break;
            case Setup.ParentHidden: outer.SetActive(false); break;
            case Setup.GroupNotBlocking: obj.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Setup.GroupFadedAndNotBlocking: obj.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; }); break;
            case Setup.GroupFadedButBlocking: obj.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case Setup.OuterGroupNotBlocking: outer.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Setup.RaycastTargetOff: obj.GetComponent<Image>()!.RaycastTarget = false; break;
            case Setup.ImageDisabled: obj.GetComponent<Image>()!.Enabled = false; break;
            case Setup.CanvasDisabled: scene.Canvas.Enabled = false; break;
            case Setup.CanvasHidden: scene.Canvas.SceneObject.SetActive(false); break;
            case Setup.GroupNotInteractable: obj.AddComponent<CanvasGroup>().Interactable = false; break;
        }
    }

    [Fact]
    public void FingerId_UsesThatTouchsPosition()
    {
        var scene = new UiScene(1080, 1920);
        scene.Box("panel", 100f, 400f, 200f, 100f);

        scene.Press(Inside);
        Assert.True(EventSystem.IsPointerOverGameObject(0));
        // An id with no touch falls back to the mouse, which is the first finger.
        Assert.True(EventSystem.IsPointerOverGameObject(7));

        // The button stays down from Press, so touch 0 still exists and has moved; the answer must
        // follow its present position, not where it began.
        scene.MoveTo(Outside);
        Assert.False(EventSystem.IsPointerOverGameObject(0));
    }

    [Fact]
    public void Raycast_FindsTheTopmostGraphic()
    {
        // At 540 x 960 the squares cover 0..100, 50..150 and 0..20 on both axes, so (75, 75) lies
        // in the first two and (30, 30) only in the first.
        var scene = new UiScene();
        Image below = scene.Box("below", 0f, 0f, 100f, 100f);
        Image above = scene.Box("above", 50f, 50f, 100f, 100f);
        Image child = scene.Box("child of below", 0f, 0f, 20f, 20f, below.Transform);

        // Later siblings draw on top and are hit first; a child draws over its parent.
        Assert.Same(above, EventSystem.Raycast(new Vector2(75f, 75f)));
        Assert.Same(child, EventSystem.Raycast(new Vector2(10f, 10f)));
        Assert.Same(below, EventSystem.Raycast(new Vector2(30f, 30f)));

        // A higher sort order must beat nesting: the cover spans 0..30 and takes (10, 10) from the
        // child.
        var top = new SceneObject("top canvas").AddComponent<Canvas>(c => c.SortOrder = 5);
        Image cover = scene.Box("cover", 0f, 0f, 30f, 30f, top.Transform);
        Assert.Same(cover, EventSystem.Raycast(new Vector2(10f, 10f)));

        // Lowering the order puts the same cover behind the first canvas, and the next query must
        // see that without a frame in between.
        top.SortOrder = -1;
        Assert.Same(child, EventSystem.Raycast(new Vector2(10f, 10f)));
    }
}
