using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Support;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.Tests.Platform.Devices;

/// <summary>The window's mouse with its button read from a source of button events (here a fake), in a real window.</summary>
public sealed class ButtonEventsWindowTests
{
    /// <summary>Hands out what a test put down for each frame; the pointer is where the test says, on the desktop.</summary>
    private sealed class FakeButtonEvents(Dictionary<int, (ButtonActivity Activity, Vector2 InWindow)> frames) : IButtonEventSource
    {
        private int _frame;
        private Vector2 _inWindow = new(-50f, -50f);

        public ButtonActivity Take()
        {
            _frame++;
            if (!frames.TryGetValue(_frame, out var step))
                return new ButtonActivity(0, false);
            _inWindow = step.InWindow;
            return step.Activity;
        }

        public bool TryPointer(out Vector2 desktop)
        {
            desktop = Raylib.GetWindowPosition() + _inWindow;
            return true;
        }
    }

    [NeedsDisplayFact]
    public void Whole_clicks_between_two_frames_press_the_button_under_them_once_each_and_none_off_the_window()
    {
        ProcessState.Reset();
        int clicks = 0;
        // The button's middle in a 540 x 960 window: the canvas's middle, 100 right and 200 down.
        var onButton = new Vector2(370f, 680f);
        var buttons = new FakeButtonEvents(new()
        {
            [5] = (new ButtonActivity(1, false), onButton),
            // Off the window, left of it: another window's click.
            [12] = (new ButtonActivity(1, false), new Vector2(-30f, 680f)),
            // Two clicks within one slow frame: both count, a frame apart.
            [20] = (new ButtonActivity(2, false), onButton),
        });
        int code = GameHost.RunWindowed(new HostOptions
        {
            Width = 540,
            Height = 960,
            Resizable = false,
            MaxFrames = 30,
            PointerSource = new RaylibPointerSource(buttons),
            Started = () =>
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                LabelButton b = Widgets.Button(canvas.Transform, "PlayBtn", new Vector2(100f, -200f), new Vector2(200f, 80f), new ButtonStyle(Color.White, Color.Black), "Play");
                b.Button.OnClick.AddListener(() => clicks++);
            },
        });
        Assert.Equal(0, code);
        Assert.Equal(3, clicks);
    }
}
