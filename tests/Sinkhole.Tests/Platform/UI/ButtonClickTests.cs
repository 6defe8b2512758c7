/*
 * Drives a scripted pointer over a UiScene and checks when a press and release becomes a button
 * click. Each test builds its own scene with a 200 x 100 button, sends Press, MoveTo and Release
 * through the scene, then reads a click counter. Some also read IsPressed and the static
 * EventSystem.PressedButton, so the held state is covered as well as the click. The shared points
 * depend on that layout: if the button moves, On must still fall inside it and Off outside.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.UI;

public class ButtonClickTests
{
    // The button covers canvas (100..300, 100..200); the window is 540 x 960, so pixels equal canvas units.
    private static readonly Vector2 On = new(200f, 150f);
    private static readonly Vector2 Off = new(400f, 600f);

    /// <summary>
    /// One way to make the button unusable per case. The two WhileHeld values act between press and
    /// release, the others before the press.
    /// </summary>
    public enum Spoiler
    {
        None,
        NotInteractable,
        /// <summary>
        /// Set on the panel that holds the button, so the button has to pick it up from its parent.
        /// </summary>
        GroupNotInteractable,
        GroupNotBlocking,
        CoveredByLaterSibling,
        HiddenWhileHeld,
        TurnedOffWhileHeld,
    }

    [Theory]
    [InlineData(Spoiler.None, 1)]
    [InlineData(Spoiler.NotInteractable, 0)]
    [InlineData(Spoiler.GroupNotInteractable, 0)]
    [InlineData(Spoiler.GroupNotBlocking, 0)]
    [InlineData(Spoiler.CoveredByLaterSibling, 0)]
    [InlineData(Spoiler.HiddenWhileHeld, 0)]
    [InlineData(Spoiler.TurnedOffWhileHeld, 0)]
    public void PressAndReleaseOnTheButton_ClicksOnlyWhenUsable(Spoiler spoiler, int expectedClicks)
    {
        // The gesture is the same for each spoiler, and the None case proves that it clicks when
        // nothing is in the way. Without that row the zero counts could come from a gesture that
        // misses.
        var scene = new UiScene();
        RectTransform panel = scene.Element("panel", r => r.Stretch());
        (Button button, Func<int> clicks) = scene.ButtonBox("button", 100f, 100f, 200f, 100f, panel.Transform);
        // None and the two WhileHeld values match no case here, so the button is still usable when
        // the press lands.
        switch (spoiler)
        {
            case Spoiler.NotInteractable: button.Interactable = false; break;
            case Spoiler.GroupNotInteractable: panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Spoiler.GroupNotBlocking: panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Spoiler.CoveredByLaterSibling: scene.Box("cover", 0f, 0f, 540f, 960f); break;
        }

        scene.Press(On);
        // Moves 5 units to x = 205, still inside 100..300, so a small slip of the finger must not
        // cost the click.
        scene.MoveTo(On + new Vector2(5f, 0f));
        if (spoiler == Spoiler.HiddenWhileHeld)
            button.SceneObject.SetActive(false);
        if (spoiler == Spoiler.TurnedOffWhileHeld)
            button.Interactable = false;
        scene.Release(On);
        // Two more frames give a late click time to show in the count.
        scene.Step(2);

        Assert.Equal(expectedClicks, clicks());
        // Holds in all the cases, including a button hidden or turned off in mid-press: it must
        // not stay pressed.
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData(true, false)]   // pressed on it, released elsewhere
    [InlineData(false, true)]   // pressed elsewhere, released on it
    public void PressAndReleaseInDifferentPlaces_DoesNotClick(bool pressOn, bool releaseOn)
    {
        // A click needs both ends on the button, so each row supplies just one of them.
        var scene = new UiScene();
        (_, Func<int> clicks) = scene.ButtonBox("button", 100f, 100f, 200f, 100f);

        scene.Press(pressOn ? On : Off);
        scene.Release(releaseOn ? On : Off);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void LeavingAndComingBackWhileHeld_StillClicksOnce()
    {
        var scene = new UiScene();
        (Button button, Func<int> clicks) = scene.ButtonBox("button", 100f, 100f, 200f, 100f);

        scene.Press(On);
        Assert.True(button.IsPressed);
        // The event system remembers the button from the press on, which is how a return to it can
        // still end in a click.
        Assert.Same(button, EventSystem.PressedButton);

        scene.MoveTo(Off);
        Assert.False(button.IsPressed); // drawn normal while the pointer is away
        scene.MoveTo(On);
        Assert.True(button.IsPressed);
        scene.Release(On);

        Assert.Equal(1, clicks());
        Assert.Null(EventSystem.PressedButton);
    }

    [Fact]
    public void PressOnAChildLabel_ReachesTheButtonAbove()
    {
        var scene = new UiScene();
        (Button button, Func<int> clicks) = scene.ButtonBox("button", 100f, 100f, 200f, 100f);
        // The label fills the button and is a raycast target, so it can take the hit itself. The
        // click then has to be passed up to the Button on its parent.
        RectTransform label = scene.Element("label", r => r.Stretch(), button.Transform);
        label.SceneObject.AddComponent<Text>(t => { t.Content = "Retry"; t.RaycastTarget = true; });

        scene.Press(On);
        scene.Release(On);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void TwoCanvases_ClickOnlyOncePerRelease()
    {
        var scene = new UiScene();
        // The second canvas is empty but active. If the release were handled once per canvas, the
        // count would be 2.
        _ = new SceneObject("second canvas").AddComponent<Canvas>();
        (_, Func<int> clicks) = scene.ButtonBox("button", 100f, 100f, 200f, 100f);

        scene.Press(On);
        scene.Release(On);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void HandlersRunInOrder_AndAFailingOneDoesNotStopTheRest()
    {
        var scene = new UiScene();
        (Button button, _) = scene.ButtonBox("button", 100f, 100f, 200f, 100f);
        var calls = new List<string>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("second"));
        // A named function, so that it can be removed later: both conversions to a delegate have
        // the same method and target and compare equal.
        void Third() => calls.Add("third");
        button.OnClick.AddListener(Third);
        using var log = new LogCapture();
        // The game's policy: a failing handler is logged and the rest still run.
        Sinkhole.Platform.Core.HookFailure.Policy = Sinkhole.Platform.Core.FailurePolicy.LogAndContinue;

        scene.Press(On);
        scene.Release(On);
        button.OnClick.RemoveListener(Third);
        scene.Press(On);
        scene.Release(On);

        // The first click gives "second" and "third"; the next gives only "second", because Third
        // was removed in between.
        Assert.Equal(["second", "third", "second"], calls);
        // The first failure in full, the repeat counted.
        Sinkhole.Platform.Core.HookFailure.WriteRepeats(force: true);
        Assert.Single(log.Problems, p => p.Contains("boom", StringComparison.Ordinal));
        Assert.Single(log.Problems, p => p.EndsWith("failed 1 more time: InvalidOperationException", StringComparison.Ordinal));
    }

    [Fact]
    public void TemplateCopy_HasItsOwnHandlers()
    {
        var scene = new UiScene();
        (Button original, Func<int> originalClicks) = scene.ButtonBox("button", 100f, 100f, 200f, 100f);
        // The copy lies in the same place, so the original is hidden to leave the copy alone under
        // the pointer.
        original.SceneObject.SetActive(false);
        SceneObject copyObj = Objects.Instantiate(original.SceneObject, scene.Canvas.Transform);
        copyObj.SetActive(true);
        Button copy = copyObj.GetComponent<Button>()!;
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);

        scene.Press(On);
        scene.Release(On);

        Assert.Equal(1, copyClicks);
        // Zero here shows that the copy did not bring the original's handler along, and the count
        // of 1 below that the copy's handler was not added to the original.
        Assert.Equal(0, originalClicks());
        Assert.Equal(1, original.OnClick.Count);
    }
}
