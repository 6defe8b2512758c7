/*
 * Checks desktop behaviour by running the real game scene headless, one fixed frame of 1/60 s at a
 * time. Most tests call Start, which builds the scene from a stage text and then swaps in scripted
 * input and a FakeDevices the test can change between frames. A test then runs frames up to a
 * chosen moment on the script's clock and reads the game's static state and the recorded event
 * lines. That state is shared by the process, so each test disposes its harness, which resets it.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Storage;
using Sinkhole.Player;
using Sinkhole.Tests.Game.Flow;
using Sinkhole.Tests.Support;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Desktop;

/// <summary>Desktop play through the real scene: pause, focus, window keys, keyboard and pad steering, volume, motion.</summary>
public sealed class DesktopPlayTests
{
    // Four small targets in a tight cluster about 200 drag pixels ahead of the hole, one forbidden block far off.
    private const string Cluster =
        "B,0.1@0.1@0.1,-0.06@0.05@0.24,0,0;B,0.1@0.1@0.1,0.06@0.05@0.24,0,0;" +
        "S,0.1@0.1@0.1,-0.06@0.05@0.36,0,0;S,0.1@0.1@0.1,0.06@0.05@0.36,0,0;" +
        "B,0.12@0.12@0.12,0.85@0.06@1.6,0,1;";

    /// <summary>
    /// A lone target in a far corner, its last field 0 where Cluster's forbidden block has 1. It
    /// gives steering and window tests a valid stage with nothing near the hole's start.
    /// </summary>
    private const string FarBlock = "B,0.1@0.1@0.1,0.85@0.05@1.6,0,0;";

    /// <summary>The real scene with <paramref name="script"/> (pointer and key lines) and a fake window.</summary>
    private static (GameSceneHarness Game, FakeDevices Devices, EventRecorder Events) Start(string stage, string script)
    {
        // The harness comes first because its constructor resets the process state and installs
        // its own headless input. The recorder, the keys and the input system below would not
        // survive being set up before it.
        var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = stage }, "s");
        EventRecorder events = EventRecorder.Install();
        ScriptedKeys.Register();
        var devices = new FakeDevices();
        GameLoop.Current.Input = new InputSystem(ScriptedPointerSource.FromText(script), devices);
        return (game, devices, events);
    }

    /// <summary>
    /// Reads both block lists, targets and forbidden. The query is lazy, so each ToArray takes
    /// fresh positions, and an array taken earlier stays a snapshot to compare with.
    /// </summary>
    private static IEnumerable<Vector3> BlockPositions() =>
        GameController.instance!.CurrentLevel!.killBricks.Concat(GameController.instance.CurrentLevel.saveBricks).Select(b => b.Transform.Position);

    [Fact]
    public void Pause_stops_physics_tweens_and_timed_waits_and_resume_goes_on_where_it_stopped()
    {
        // The drag covers its 200 pixels in a single move at 1.5 s and Escape follows 0.05 s
        // later, so the pause lands while the scene is in motion. The second Escape at 5.0 s must
        // still arrive while the game is paused, so script times go on counting through a pause
        // although Time.Elapsed stands still.
        const string script = """
            0.5 press 270 800
            1.5 move 270 600
            1.55 key down ESCAPE
            1.6 key up ESCAPE
            5.0 key down ESCAPE
            5.05 key up ESCAPE
            5.1 release 270 600
            """;
        (GameSceneHarness game, _, EventRecorder events) = Start(Cluster, script);
        // A deconstructed tuple variable cannot be declared with using, so this second name for
        // the same harness is what disposes it at the end of the test.
        using var owned = game;
        game.RunUntil(() => Time.Paused, 3f);
        Assert.True(Time.Paused);
        Assert.True(PauseController.Instance!.panel!.ActiveSelf);
        double elapsed = Time.Elapsed;
        Vector3[] before = BlockPositions().ToArray();
        int eventsBefore = game.Events.Count;

        // The pause began at about 1.55 s, so three more seconds end near 4.55 s, short of the
        // resuming key at 5.0 s.
        game.RunSeconds(3f);

        // Exact equality is meant here and below: not one paused frame may add time, move a block
        // or raise a controller event.
        Assert.Equal(elapsed, Time.Elapsed);
        Assert.Equal(before, BlockPositions().ToArray());
        Assert.Equal(eventsBefore, game.Events.Count);
        Assert.Equal(["paused reason=key"], events.NamedLines("paused"));

        // Winning after the resume shows that the interrupted drag and falls carry on, since
        // nothing but the key and the release is left in the script.
        game.RunUntil(() => game.Events.Contains("onGameWin"), 12f);
        Assert.Equal(["resumed reason=key"], events.NamedLines("resumed"));
        Assert.Contains("onGameWin", game.Events);
        Assert.False(PauseController.Instance!.panel!.ActiveSelf);
    }

    [Fact]
    public void A_window_pauses_when_it_loses_the_focus_it_had_but_never_without_having_had_it()
    {
        (GameSceneHarness game, FakeDevices devices, EventRecorder events) = Start(FarBlock, "");
        using var owned = game;
        // HasFocus starts as null in the fake, so this goes from unknown to false without a true
        // in between, which must not count as losing the focus.
        devices.HasFocus = false;
        game.RunSeconds(0.5f);
        Assert.False(Time.Paused);

        devices.HasFocus = true;
        // Frames have to run while the focus is held, or the game would never see the true that
        // makes the next false a loss.
        game.RunSeconds(0.2f);
        devices.HasFocus = false;
        game.RunSeconds(0.2f);
        Assert.True(Time.Paused);
        Assert.Equal(["paused reason=focus"], events.NamedLines("paused"));

        // Coming back does not resume on its own: the player chooses, here with the panel's button.
        devices.HasFocus = true;
        game.RunSeconds(0.2f);
        Assert.True(Time.Paused);
        PauseController.Instance!.ResumeBtn();
        Assert.False(Time.Paused);
        Assert.Equal(["resumed reason=button"], events.NamedLines("resumed"));
    }

    /// <summary>
    /// Each key is held from 0.5 s to 4.0 s, long enough to reach the edge, then pressed again at
    /// 4.5 s. The second press is what shows that onGameStarted is not raised for each new move.
    /// </summary>
    [Theory]
    [InlineData("RIGHT", 1, 0)]
    [InlineData("A", -1, 0)]
    [InlineData("UP", 0, 1)]
    [InlineData("S", 0, -1)]
    public void Keys_steer_the_hole_to_the_platform_limits_and_the_first_move_starts_the_run_once(string key, int dx, int dz)
    {
        (GameSceneHarness game, _, _) = Start(FarBlock, $"0.5 key down {key}\n4.0 key up {key}\n4.5 key down {key}\n4.6 key up {key}");
        using var owned = game;
        // Stops before the first key at 0.5 s, so the start position is read while the hole is at
        // rest and the run has not begun.
        game.RunSeconds(0.3f);
        Transform hole = PlayerController.Instance!.hole!;
        Vector3 start = hole.Position;
        Assert.DoesNotContain("onGameStarted", game.Events);

        game.RunSeconds(5f);

        Assert.Single(game.Events, e => e == "onGameStarted");
        global::Sinkhole.Game.Platform platform = game.Controller.CurrentLevel!.platform!;
        // The limits are distances from the platform's centre, not world coordinates, so the hole
        // is measured from there.
        Vector3 fromCentre = hole.Position - platform.center!.Position;
        // A sideways key must end at plus or minus the horizontal limit; for the other keys dx is
        // 0 and X must still be the start value.
        if (dx != 0)
            Assert.Equal(dx * platform.horizontalLimit, fromCentre.X, 3);
        else
            Assert.Equal(start.X, hole.Position.X, 3);
        if (dz > 0)
            Assert.Equal(platform.verticalLimit, fromCentre.Z, 3);
        else if (dz < 0)
            Assert.Equal(-platform.verticalLimit, fromCentre.Z, 3);
        Assert.Equal(start.Y, hole.Position.Y);
    }

    [Fact]
    public void The_left_stick_steers_like_the_keys_and_a_resting_stick_does_not_creep()
    {
        (GameSceneHarness game, FakeDevices devices, _) = Start(FarBlock, "");
        using var owned = game;
        game.RunSeconds(0.3f);
        Transform hole = PlayerController.Instance!.hole!;
        Vector3 start = hole.Position;
        // A tenth of full deflection on both axes stands for a stick that does not rest at exact
        // zero. The hole must not move at all, and the run must not start.
        devices.Pad = new GamepadState(0, new Vector2(0.1f, -0.1f));
        game.RunSeconds(1f);
        Assert.Equal(start, hole.Position);
        Assert.DoesNotContain("onGameStarted", game.Events);

        // Stick Y is negative when pushed up, while the hole's Z grows. A quarter second is 15
        // frames, so 2.2 * 0.25 = 0.55 is expected, the middle of the range below.
        devices.Pad = new GamepadState(0, new Vector2(0f, -1f));
        game.RunSeconds(0.25f);
        Assert.Contains("onGameStarted", game.Events);
        // Pushed up (away from the player) for a quarter second at 2.2 units a second.
        Assert.InRange(hole.Position.Z - start.Z, 0.5f, 0.6f);
    }

    /// <summary>
    /// The view is the largest 9:16 area centred in the window. At 1280 x 720 it is 405 wide, and
    /// (1280 - 405) / 2 gives the 437 of viewX; at 900 x 2000 it is 1600 high, which leaves 200
    /// above it. A startX of 0.5 begins the drag in the middle of the view, -0.8 to the left of it
    /// and 1.6 to the right.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0.5f)]
    [InlineData(1280, 720, 437, 0, 0.5f)]
    [InlineData(1920, 1080, 656, 0, 0.5f)]
    [InlineData(2560, 1080, 976, 0, 0.5f)]
    [InlineData(1024, 768, 296, 0, 0.5f)]
    [InlineData(720, 1280, 0, 0, 0.5f)]
    [InlineData(900, 2000, 0, 200, 0.5f)]
    // Wide windows show the scene beside the view too; a drag there, off the interface, steers the same.
    [InlineData(1280, 720, 437, 0, -0.8f)]
    [InlineData(1920, 1080, 656, 0, 1.6f)]
    // Full screen after the scene was built in a smaller window (a saved window, or F11 from it).
    [InlineData(1920, 1080, 656, 0, 0.5f, 1280, 720)]
    [InlineData(1920, 1080, 656, 0, 0.5f, 540, 960)]
    [InlineData(1280, 720, 437, 0, 0.5f, 1920, 1080)]
    public void A_drag_over_the_same_share_of_the_view_moves_the_hole_as_far_at_every_window_shape(int width, int height, int viewX, int viewY, float startX,
        int builtWidth = 0, int builtHeight = 0)
    {
        // The same drag in view terms: from 83 % to 75 % of the way down, a twentieth of the view's width to the right.
        Vector2 At(float fx, float fy) => new(Sinkhole.Platform.Rendering.Screen.ViewX + (fx - 0.5f + startX) * Sinkhole.Platform.Rendering.Screen.Width,
            Sinkhole.Platform.Rendering.Screen.ViewY + fy * Sinkhole.Platform.Rendering.Screen.Height);
        // The window size is set in beforeLoad because the scene is built inside the constructor.
        // A built size of 0 means the scene is built at the size it is played in.
        var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = FarBlock }, "s",
            beforeLoad: () => Sinkhole.Platform.Rendering.Screen.SetWindowSize(builtWidth > 0 ? builtWidth : width, builtHeight > 0 ? builtHeight : height));
        using var owned = game;
        // The resize comes before the drag is made, since At reads the view's place and size at
        // the moment it is called.
        Sinkhole.Platform.Rendering.Screen.SetWindowSize(width, height);
        Assert.Equal((viewX, viewY), (Sinkhole.Platform.Rendering.Screen.ViewX, Sinkhole.Platform.Rendering.Screen.ViewY));
        var drag = new List<PointerEvent> { new(0.5, PointerEventKind.Press, At(0.5f, 0.83f)) };
        // Twenty moves run from 0.52 s to 0.9 s. At 540 x 960 they add up to 27 pixels right and
        // 76.8 up, and the release repeats the last point so that it adds no movement.
        for (int i = 1; i <= 20; i++)
            drag.Add(new PointerEvent(0.5 + i * 0.02, PointerEventKind.Move, At(0.5f + 0.05f * i / 20, 0.83f - 0.08f * i / 20)));
        drag.Add(new PointerEvent(1.2, PointerEventKind.Release, At(0.55f, 0.75f)));
        GameLoop.Current.Input = new InputSystem(new ScriptedPointerSource(drag));
        game.RunSeconds(0.3f);
        Vector3 start = PlayerController.Instance!.hole!.Position;

        // Runs on to 1.8 s, well past the release at 1.2 s, so the hole has finished moving when
        // it is measured.
        game.RunSeconds(1.5f);

        Vector3 moved = PlayerController.Instance.hole!.Position - start;
        // Measured at 540 x 960, the reference window where the view is the whole window; every shape must agree.
        // (With the game camera's 67 degree view: the distance scales with the view's size, tan(fov / 2).)
        // Within half a percent: a view of a whole number of pixels is up to half a pixel off 9:16 (608 x 1080).
        Assert.InRange(moved.X, 0.1255f * 0.995f, 0.1255f * 1.005f);
        Assert.InRange(moved.Z, 0.4861f * 0.995f, 0.4861f * 1.005f);
        Assert.Contains("onGameStarted", game.Events);
    }

    [Fact]
    public void Tab_moves_the_focus_through_the_pause_panel_in_reading_order_and_enter_presses_the_focused_button()
    {
        (GameSceneHarness game, FakeDevices devices, EventRecorder events) = Start(FarBlock, """
            0.5 key down ESCAPE
            0.55 key up ESCAPE
            0.7 key down TAB
            0.75 key up TAB
            0.9 key down TAB
            0.95 key up TAB
            1.1 key down ENTER
            1.15 key up ENTER
            1.3 key down LEFT_SHIFT
            1.35 key down TAB
            1.4 key up TAB
            1.45 key up LEFT_SHIFT
            """);
        using var owned = game;
        // Set on first, so that Enter on the sound button shows as a change to off.
        SoundManager.IsSoundOn = true;
        // The checks fall between the scripted keys: 0.8 s is after the first Tab, 1.0 s after the
        // second, 1.2 s after Enter and 1.5 s after Shift+Tab, which steps back to Resume.
        game.RunSeconds(0.8f);
        Assert.Equal("ResumeBtn", ButtonFocusName());
        game.RunSeconds(0.2f);
        Assert.Equal("PauseSoundBtn", ButtonFocusName());
        game.RunSeconds(0.2f);
        Assert.False(SoundManager.IsSoundOn);
        Assert.True(Time.Paused);
        game.RunSeconds(0.3f);
        Assert.Equal("ResumeBtn", ButtonFocusName());

        // The pad: south presses the focused button, here Resume.
        devices.Pad = new GamepadState(0, Vector2.Zero).With(GamepadButton.South, true);
        game.RunSeconds(0.1f);
        Assert.False(Time.Paused);
        Assert.Equal(["resumed reason=button"], events.NamedLines("resumed"));
        // Closing the panel must also drop the focus, or a later press could still reach a hidden
        // button.
        Assert.Null(Sinkhole.Platform.UI.ButtonFocus.Focused);
    }

    private static string? ButtonFocusName() => Sinkhole.Platform.UI.ButtonFocus.Focused?.SceneObject.Name;

    [Fact]
    public void F11_and_alt_enter_switch_full_screen_and_remember_it_with_the_window_size()
    {
        (GameSceneHarness game, _, EventRecorder events) = Start(FarBlock,
            "0.5 key down F11\n0.6 key up F11\n1.0 key down LEFT_ALT\n1.1 key down ENTER\n1.2 key up ENTER\n1.3 key up LEFT_ALT");
        using var owned = game;
        // Set before F11 at 0.5 s, so the saved width and height can be told to be the windowed
        // size and not that of the full screen.
        AppWindow.WindowedSize = (720, 1280);
        game.RunSeconds(0.8f);
        Assert.True(AppWindow.IsFullscreen);
        Assert.Equal(1, Prefs.GetInt("WindowFullscreen"));
        Assert.Equal(720, Prefs.GetInt("WindowWidth"));
        Assert.Equal(1280, Prefs.GetInt("WindowHeight"));
        Assert.Equal((720, 1280), DesktopSettings.WindowSize);

        game.RunSeconds(1f);
        Assert.False(AppWindow.IsFullscreen);
        Assert.Equal(0, Prefs.GetInt("WindowFullscreen"));
        // Both shortcuts are held for about six frames, so exactly two lines show that a switch
        // happens once a press and not once a frame.
        Assert.Equal(["fullscreen on=True", "fullscreen on=False"], events.NamedLines("fullscreen"));
        Assert.Contains("setting key=WindowFullscreen value=1", events.Lines);
    }

    [Fact]
    public void The_effects_volume_scales_every_clip_and_reduced_motion_drops_the_camera_shake()
    {
        (GameSceneHarness game, _, EventRecorder events) = Start(FarBlock, "");
        using var owned = game;
        game.RunSeconds(0.2f);
        DesktopSettings.VolumePercent = 40;
        SoundManager.Instance!.PlayWinSound();
        Assert.Equal(0.4f, AudioSystem.LastVolume, 3);
        Assert.Contains("setting key=EffectsVolume value=40", events.Lines);

        DesktopSettings.ReducedMotion = true;
        Transform cam = Sinkhole.Platform.Rendering.Camera.Main!.Transform;
        Quaternion before = cam.LocalRotation;
        Drone.instance!.handleGameOver();
        // Compares the rotation after each of 40 frames, about two thirds of a second. A single
        // check at the end would miss a shake that had already settled back.
        for (int i = 0; i < 40; i++)
        {
            game.RunSeconds(1f / 60f);
            Assert.Equal(before, cam.LocalRotation);
        }
        Assert.Equal(Sinkhole.Platform.Rendering.ParticleBurst.ReducedMotionShare, 0.35f);
    }
}
