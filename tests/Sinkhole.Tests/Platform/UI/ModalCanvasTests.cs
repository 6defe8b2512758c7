/*
 * Checks how a modal canvas captures the pointer: what it withholds from buttons below and from
 * game code, and how it hands the pointer back. AddModal puts a covering canvas with a close
 * button into a UiScene, while GamePointerRecorder notes what Input reports to the game on each
 * update. The tests then press, move and release through the scene, and two of them also check the
 * static PointerCapture.IsActive.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>A window-covering modal canvas takes the pointer ahead of the interface below it and of game code.</summary>
public class ModalCanvasTests
{
    /// <summary>
    /// Inside the lower button, which the modal covers; OnClose is inside the modal's close button
    /// at (400..500, 800..900).
    /// </summary>
    private static readonly Vector2 OnButton = new(200f, 150f);
    private static readonly Vector2 OnClose = new(450f, 850f);

    /// <summary>The game's side of the pointer, as a hole controller reads it each frame.</summary>
    private sealed class GamePointerRecorder : Behaviour
    {
        public readonly List<TouchPhase> Phases = [];
        public int HeldFrames;

        protected override void OnUpdate()
        {
            // Adds one entry per touch per update, so the list shows the order of phases and also
            // any phase reported once too often.
            for (int i = 0; i < Input.TouchCount; i++)
                Phases.Add(Input.GetTouch(i).Phase);
            if (Input.GetMouseButton(0))
                HeldFrames++;
        }
    }

    private static (Canvas Modal, Func<int> CloseClicks) AddModal(UiScene scene)
    {
        var root = new SceneObject("Advert");
        root.AddComponent<RectTransform>();
        Canvas modal = root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = 1000;
            c.Modal = true;
        });
        // Fills the canvas and is created before the close button. The later sibling lies on top,
        // so the close button stays reachable.
        var cover = new SceneObject("Cover", root.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        var close = new SceneObject("AdClose", root.Transform);
        close.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(400f, 800f);
            r.SizeDelta = new Vector2(100f, 100f);
        });
        close.AddComponent<Image>();
        Button button = close.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Returns a function, not a number, so that callers read the count as it is after their
        // clicks.
        return (modal, () => clicks);
    }

    [Fact]
    public void WhileModalIsUp_InterfaceBelowAndGameGetNothing_ModalButtonsStillClick()
    {
        var scene = new UiScene();
        (Button below, Func<int> belowClicks) = scene.ButtonBox("below", 100f, 100f, 200f, 100f);
        GamePointerRecorder game = new SceneObject("Game").AddComponent<GamePointerRecorder>();
        (_, Func<int> closeClicks) = AddModal(scene);
        // Lets a frame pass with the modal up before the first press, so that the whole gesture
        // happens under it.
        scene.Step();

        scene.Press(OnButton);
        scene.MoveTo(OnButton + new Vector2(4f, 0f));
        scene.Release(OnButton);
        Assert.Equal(0, belowClicks());
        Assert.False(below.IsPressed);
        Assert.True(EventSystem.IsPointerOverGameObject());
        Assert.Empty(game.Phases);
        // Touch and mouse are separate ways for the game to read the pointer, so both must stay
        // silent.
        Assert.Equal(0, game.HeldFrames);

        scene.Press(OnClose);
        scene.Release(OnClose);
        Assert.Equal(1, closeClicks());
        Assert.Empty(game.Phases);
    }

    [Fact]
    public void ModalAppearingMidDrag_CancelsTheGamesFinger_AndTheFingerStaysHiddenUntilLifted()
    {
        var scene = new UiScene();
        GamePointerRecorder game = new SceneObject("Game").AddComponent<GamePointerRecorder>();
        scene.Press(new Vector2(270f, 300f));
        scene.MoveTo(new Vector2(280f, 320f));
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved], game.Phases);

        (Canvas modal, _) = AddModal(scene);
        scene.MoveTo(new Vector2(290f, 340f));
        // A second move under the modal: Canceled must be reported once, not on each frame the
        // finger stays down.
        scene.MoveTo(new Vector2(300f, 360f));
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Canceled], game.Phases);

        // The advert goes while the finger is still down: the game must not see a drag it never saw start.
        modal.SceneObject.SetActive(false);
        scene.MoveTo(new Vector2(310f, 380f));
        scene.Release(new Vector2(310f, 380f));
        // Still three entries: neither the move nor the release after the modal went may reach the
        // game, because its touch already ended with Canceled.
        Assert.Equal(3, game.Phases.Count);

        // Lifting the finger ended the hiding, so a new press starts a normal touch.
        scene.Press(new Vector2(270f, 300f));
        Assert.Equal(TouchPhase.Began, game.Phases[^1]);
        Assert.False(PointerCapture.IsActive);
    }

    [Fact]
    public void DestroyingTheModal_GivesThePointerBack()
    {
        var scene = new UiScene();
        (Button below, Func<int> belowClicks) = scene.ButtonBox("below", 100f, 100f, 200f, 100f);
        (Canvas modal, _) = AddModal(scene);
        scene.Step();
        Assert.True(PointerCapture.IsActive);

        Objects.Destroy(modal.SceneObject);
        // The capture is checked one step after Destroy, and the click that follows proves that
        // the lower button works again.
        scene.Step();
        Assert.False(PointerCapture.IsActive);
        scene.Press(OnButton);
        scene.Release(OnButton);
        Assert.Equal(1, belowClicks());
        Assert.False(below.IsPressed);
    }
}
