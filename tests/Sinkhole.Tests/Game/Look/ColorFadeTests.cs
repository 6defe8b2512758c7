/*
 * Steps a small test scene by chosen frame lengths and compares colours and opacities with
 * hand-worked linear interpolation. Colour tweens start through ColorLerp.run or the manager's
 * startLerp, canvas fades through its fadeCanvas. The two differ in timing: a colour tween spends
 * a frame on its wait even when the delay is zero, while an undelayed fade advances in the first
 * frame. The remaining tests cover destroyed elements, a destroyed manager, a missing manager and
 * alpha-only changes.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

/// <summary>The colour tween and the canvas fade against frames of uneven length.</summary>
public sealed class ColorFadeTests
{
    // Uneven frames whose running sums (0.1, 0.22, 0.27, 0.47) never land on the 0.3 s duration.
    private static readonly float[] Frames = [0.05f, 0.1f, 0.12f, 0.05f, 0.2f];

    private static readonly Color Ink = new(0.2f, 0.4f, 0.6f, 1f);

    [Fact]
    public void Tutorial_fade_keeps_rgb_steps_by_frame_time_and_ends_on_alpha_zero_then_calls_back()
    {
        var scene = new LookScene();
        Text label = scene.Element<Text>("Tutorial");
        label.Color = Ink;
        var alphas = new List<float>();
        int calls = 0;
        // Starts at a value no fade produces, so a callback that never ran cannot pass for one
        // that saw alpha zero.
        float alphaAtCall = -1f;
        var lerp = new ColorLerp(label) { animTime = 0.3f };
        // Only the alpha is replaced; the other channels of end, like the start colour, come from
        // the label through the constructor, so the label's colour must be set first.
        lerp.end = lerp.end with { A = 0f };
        lerp.callBack = () =>
        {
            calls++;
            alphaAtCall = label.Color.A;
        };

        lerp.run();
        foreach (float dt in Frames)
        {
            LookScene.Step(dt);
            alphas.Add(label.Color.A);
            Assert.Equal((Ink.R, Ink.G, Ink.B), (label.Color.R, label.Color.G, label.Color.B));
        }
        // Three more frames past the end show that the callback is not repeated and the alpha
        // stays put.
        LookScene.Step(3, 0.1f);

        // Frame 1 ends the zero-length wait and shows the start; then t = 0.1, 0.22, 0.27; t = 0.47 is past the end.
        Assert.Equal(1f, alphas[0]);
        // The expected alphas for these three frames are about 0.66667, 0.26667 and 0.1.
        Assert.Equal(1f - 0.1f / 0.3f, alphas[1], 5);
        Assert.Equal(1f - 0.22f / 0.3f, alphas[2], 5);
        Assert.Equal(1f - 0.27f / 0.3f, alphas[3], 5);
        // Compared exactly: unclamped, 0.47 / 0.3 would carry the alpha to about -0.57.
        Assert.Equal(0f, alphas[4]);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(1, calls);
        Assert.Equal(0f, alphaAtCall);
    }

    [Fact]
    public void Canvas_fade_reads_its_start_after_the_delay_and_ends_exactly_on_the_target()
    {
        var scene = new LookScene();
        CanvasGroup group = scene.Element<CanvasGroup>("Screen");
        group.Alpha = 0f;
        var seen = new List<float>();

        // The target is 1, the duration 0.3 s and the delay 0.2 s, which the two 0.1 s steps below
        // use up.
        scene.Manager!.fadeCanvas(group, 1f, 0.3f, 0.2f);
        LookScene.Step(0.1f);
        group.Alpha = 0.4f; // changed during the wait: the fade starts from here
        LookScene.Step(0.1f);
        seen.Add(group.Alpha);
        foreach (float dt in Frames)
        {
            LookScene.Step(dt);
            seen.Add(group.Alpha);
        }

        Assert.Equal(0.4f, seen[0]);
        // Here the first of the uneven frames already counts, so the times are 0.05, 0.15 and
        // 0.27, giving 0.5, 0.7 and 0.94. The fourth reaches 0.32, past the duration, and must
        // land on 1 exactly.
        Assert.Equal(0.4f + 0.05f / 0.3f * 0.6f, seen[1], 5);
        Assert.Equal(0.4f + 0.15f / 0.3f * 0.6f, seen[2], 5);
        Assert.Equal(0.4f + 0.27f / 0.3f * 0.6f, seen[3], 5);
        Assert.Equal(1f, seen[4]);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void With_no_delay_the_colour_tween_waits_a_frame_but_the_canvas_fade_starts_at_once()
    {
        var scene = new LookScene();
        Image image = scene.Element<Image>("Panel");
        image.Color = Color.Black;
        CanvasGroup group = scene.Element<CanvasGroup>("Screen");
        group.Alpha = 1f;

        scene.Manager!.startLerp(image, null, Color.White, Color.Red, 0.4f, 0f, null);
        scene.Manager.fadeCanvas(group, 0f, 0.4f, 0f);

        Assert.Equal(Color.Black, image.Color);   // nothing in the frame of the call
        Assert.Equal(1f, group.Alpha);            // the fade's first value, the current opacity

        LookScene.Step(0.1f);

        Assert.Equal(Color.White, image.Color);   // the start, one frame late
        // 0.1 s of a 0.4 s fade from 1 to 0 leaves 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, group.Alpha, 5);      // already a frame into the fade
    }

    [Fact]
    public void The_colour_tween_fixes_its_values_when_run_and_overwrites_changes_made_during_the_delay()
    {
        var scene = new LookScene();
        Image image = scene.Element<Image>("Panel");
        image.Color = Color.White;
        // The start colour is taken from the image here, while it is still white.
        var lerp = new ColorLerp(image) { end = Color.Black, animTime = 0.2f, delay = 0.15f };

        lerp.run();
        lerp.end = Color.Red;          // too late: the routine has its own copy
        image.Color = Color.Gray;
        LookScene.Step(0.1f);
        Assert.Equal(Color.Gray, image.Color);
        // The total of 0.2 s passes the 0.15 s delay, so the tween writes its stored white over
        // the grey.
        LookScene.Step(0.1f);
        Assert.Equal(Color.White, image.Color);
        LookScene.Step(10, 0.1f);

        Assert.Equal(Color.Black, image.Color);
    }

    [Fact]
    public void A_destroyed_element_is_skipped_while_the_other_finishes_and_the_callback_still_comes()
    {
        var scene = new LookScene();
        Image image = scene.Element<Image>("Panel");
        Text text = scene.Element<Text>("Label");
        int calls = 0;

        scene.Manager!.startLerp(image, text, Color.White, Color.Black, 0.3f, 0f, () => calls++);
        LookScene.Step(2, 0.1f);
        // The first step ended the wait and the second reached 0.1 of 0.3 s, so the image goes
        // while the tween is midway.
        Objects.Destroy(image.SceneObject);
        LookScene.Step(5, 0.1f);

        Assert.Equal(Color.Black, text.Color);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_stopped_with_its_owner_never_calls_back()
    {
        var scene = new LookScene();
        Image image = scene.Element<Image>("Panel");
        int calls = 0;

        scene.Manager!.startLerp(image, null, Color.White, Color.Black, 0.3f, 0f, () => calls++);
        LookScene.Step(0.1f);
        // The tween runs on the manager, so destroying the manager's object stops it. Only the
        // wait has ended by then, and the ten further steps would otherwise be ample to finish.
        Objects.Destroy(scene.Manager.SceneObject);
        LookScene.Step(10, 0.1f);

        Assert.Equal(0, calls);
        Assert.NotEqual(Color.Black, image.Color);
    }

    [Fact]
    public void Running_a_colour_lerp_without_a_colour_manager_is_a_clear_error()
    {
        var scene = new LookScene(withColorManager: false);
        var lerp = new ColorLerp(scene.Element<Image>("Panel"));

        // The constructor call stands outside the assertion, so the error must come from run
        // itself.
        var e = Assert.Throws<InvalidOperationException>(lerp.run);

        Assert.Contains("ColorManager", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Change_alpha_keeps_the_colour_of_images_and_labels()
    {
        var scene = new LookScene();
        Image image = scene.Element<Image>("Panel");
        Text text = scene.Element<Text>("Label");
        image.Color = Ink;
        text.Color = Ink;

        // Both elements start with alpha 1, so a partial and a zero value each show a real change.
        image.ChangeAlpha(0.25f);
        text.ChangeAlpha(0f);

        Assert.Equal(Ink with { A = 0.25f }, image.Color);
        Assert.Equal(Ink with { A = 0f }, text.Color);
    }
}
