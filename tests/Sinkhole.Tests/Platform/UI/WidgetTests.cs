/*
 * Drives buttons and backdrops made by the widget builders through real frames and scripted taps.
 * The constructor resets the process, installs headless systems around the shared pointer source
 * and makes the canvas, so each test starts from an empty one. Tests then add widgets, step the
 * loop and look at click counts, hit tests or lookups by name.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>Buttons made by the widget builders: label and icon, disabled and hidden, and the backdrop below a panel.</summary>
public sealed class WidgetTests
{
    private readonly ScriptedPointerSource _pointer = new([]);
    private readonly Transform _canvas;

    public WidgetTests()
    {
        ProcessState.Reset();
        GameHost.InstallHeadlessSystems(_pointer);
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        _canvas = root.Transform;
    }

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(1f / 60f);
    }

    /// <summary>
    /// A click needs a press and a release, so the queued tap gets three frames to play out before
    /// the caller looks at the count.
    /// </summary>
    private void TapAt(Button b)
    {
        _pointer.Tap(Widgets.CentreInWindow(b));
        Step(3);
    }

    [Fact]
    public void A_button_with_label_and_icon_puts_the_icon_left_of_the_label_and_clicks_anywhere_on_its_face()
    {
        LabelButton b = Widgets.Button(_canvas, "GoBtn", Vector2.Zero, new Vector2(300f, 80f), new ButtonStyle(Color.White, Color.Black), "Go", Sprite.Circle);
        Assert.Equal("Go", b.Label!.Content);
        Assert.True(b.Icon!.RectTransform!.GetScreenRect().X + 10f < b.Label.RectTransform!.GetScreenRect().X);
        int clicks = 0;
        b.Button.OnClick.AddListener(() => clicks++);
        Step();
        TapAt(b.Button);
        Assert.Equal(1, clicks);
        // The tap above hit the centre. With the 300-wide button centred on x = 270 its face spans
        // 120..420, so x = 130 tests a point 10 pixels inside the left edge.
        Assert.Same(b.Button, EventSystem.ButtonAt(new Vector2(270f - 140f, 480f)));
    }

    [Fact]
    public void A_disabled_button_fades_and_takes_no_click_and_a_hidden_one_is_not_visible()
    {
        LabelButton b = Widgets.Button(_canvas, "GoBtn", Vector2.Zero, new Vector2(300f, 80f), new ButtonStyle(Color.White, Color.Black), "Go");
        int clicks = 0;
        b.Button.OnClick.AddListener(() => clicks++);
        b.Button.Interactable = false;
        Step();
        TapAt(b.Button);
        Assert.Equal(0, clicks);
        Assert.True(b.Button.CurrentTint.A < 1f);
        // The button is still active here, so being disabled is enough to keep the lookup from
        // finding it.
        Assert.Null(Widgets.FindVisibleButton("GoBtn"));

        // Enabled again first, so that the next null can only come from the object being hidden.
        b.Button.Interactable = true;
        b.SceneObject.SetActive(false);
        Assert.Null(Widgets.FindVisibleButton("GoBtn"));
        b.SceneObject.SetActive(true);
        Assert.Same(b.Button, Widgets.FindVisibleButton("GoBtn"));
    }

    [Fact]
    public void A_backdrop_covers_the_whole_window_and_keeps_presses_from_what_is_under_it()
    {
        LabelButton under = Widgets.Button(_canvas, "UnderBtn", Vector2.Zero, new Vector2(300f, 80f), new ButtonStyle(Color.White, Color.Black), "Under");
        Widgets.Backdrop(_canvas, "Veil", new Color(0f, 0f, 0f, 0.5f));
        Step();
        // The centre of the window is where UnderBtn lies; the backdrop was added later, so it is
        // on top, and it is no button itself.
        Assert.Null(EventSystem.ButtonAt(new Vector2(270f, 480f)));
        // This point and the next are one pixel inside opposite corners of the 540 x 960 window,
        // which shows the backdrop reaches both ends.
        Assert.NotNull(EventSystem.Raycast(new Vector2(1f, 1f)));
        Assert.NotNull(EventSystem.Raycast(new Vector2(539f, 959f)));
        Assert.NotNull(under);
    }
}
