/*
 * Runs the headless game host on a one-line pointer script and checks what a click by button name
 * does. Each run resets the process, builds the scene, parses the script and hands it to the host,
 * whose exit code is the result along with the click counter. A visible button is tapped through
 * the normal hit test, so a covering graphic can take the tap without an error. A name that can't
 * be clicked ends the run early with code 3.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>The script line "SECONDS click NAME": a tap through the hit test, or the run stopped with code 3.</summary>
public sealed class ScriptedClickTests
{
    /// <summary>
    /// Raised by PlayBtn's listener only; xUnit makes a new instance for each case, so it starts at
    /// zero.
    /// </summary>
    private int _clicks;

    private void Scene()
    {
        // Registration comes after the reset and before the script is parsed in both callers; keep
        // that order when adding another.
        ScriptedClick.Register();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        LabelButton b = Widgets.Button(canvas.Transform, "PlayBtn", new Vector2(100f, -200f), new Vector2(200f, 80f), new ButtonStyle(Color.White, Color.Black), "Play");
        b.Button.OnClick.AddListener(() => _clicks++);
        var hidden = Widgets.Button(canvas.Transform, "HiddenBtn", Vector2.Zero, new Vector2(200f, 80f), new ButtonStyle(Color.White, Color.Black), "Hidden");
        hidden.SceneObject.SetActive(false);
    }

    private int Run(string script, int frames = 60, int width = 540, int height = 960)
    {
        ProcessState.Reset();
        Scene();
        var source = ScriptedPointerSource.FromText(script);
        var options = new HostOptions { Width = width, Height = height, MaxFrames = frames, PointerSource = source };
        return GameHost.RunHeadless(options);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 960)] // letter-boxed: the view sits between bars in the window
    public void A_click_line_taps_the_named_button_once(int width, int height)
    {
        int code = Run("0.2 click PlayBtn\n", width: width, height: height);
        Assert.Equal(0, code);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Something_drawn_over_the_button_takes_the_tap_as_it_would_a_mouse_press()
    {
        // Repeats the steps of Run by hand because the cover has to be added between building the
        // scene and starting the host.
        ProcessState.Reset();
        Scene();
        var cover = new SceneObject("Cover");
        cover.AddComponent<RectTransform>();
        cover.AddComponent<Canvas>(c => c.SortOrder = 50);
        Widgets.Backdrop(cover.Transform, "Veil", new Color(0f, 0f, 0f, 0.5f));
        var source = ScriptedPointerSource.FromText("0.2 click PlayBtn\n");
        Assert.Equal(0, GameHost.RunHeadless(new HostOptions { MaxFrames = 60, PointerSource = source }));
        Assert.Equal(0, _clicks);
    }

    [Theory]
    [InlineData("0.2 click NoSuchBtn\n", "NoSuchBtn")]
    [InlineData("0.2 click HiddenBtn\n", "HiddenBtn")]
    [InlineData("0.2 click\n", "button name")]
    public void A_name_that_is_no_visible_button_stops_the_run_with_code_3_naming_it(string script, string named)
    {
        using var log = new LogCapture();
        int code = Run(script, frames: 600);
        Assert.Equal(3, code);
        // At 60 frames a second, 0.2 s is about frame 12, far below the 600 allowed, so this tells
        // an early stop from a run that used up its frames.
        Assert.True(Time.FrameCount < 30, "the run stops in the frame of the line");
        Assert.Single(log.Problems);
        Assert.Contains(named, log.Problems[0]);
        Assert.Equal(0, _clicks);
    }
}
