/*
 * Steps movements through a scene by hand and checks what each frame writes to the object. Most
 * tests take their scene, box and movement from WorldTween, set curves, delay or callback, and
 * only then call run(), which applies the first step itself before it returns. From there nothing
 * moves until the scene is stepped, so frame counts stand in for time at 1/60 s a frame. The end
 * step goes through the curves like the steps before it, and the callback follows it.
 */
using System.Numerics;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Game.Motion;

public class TweenStepTests
{
    private static readonly Vector3 End = new(10f, 0f, 0f);

    /// <summary>
    /// The box starts at the origin and ends at x = 10, so x reads as ten times the shaped
    /// progress: 0.5 gives 5. The tween is not running yet when this returns, which leaves the
    /// caller free to set curves, delay and callback first.
    /// </summary>
    private static (MotionScene scene, SceneObject box, Movement move) WorldTween(float animTime)
    {
        var scene = new MotionScene();
        var box = new SceneObject("Box");
        var move = new Movement(box) { animTime = animTime, moveType = MoveType.WORLD };
        move.obj.endPosition = End;
        return (scene, box, move);
    }

    [Fact]
    public void Run_AppliesProgressZero_BeforeItReturns()
    {
        (_, SceneObject box, Movement move) = WorldTween(1f);
        // A curve that starts half way shows that a step ran, not just that nothing moved.
        move.curve = new KeyframeCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 1f));

        move.run();

        // The curve gives 0.5 at time 0, and 0.5 of the way to x = 10 is 5. A run() that only
        // scheduled its first step would leave the box at 0.
        Assert.Equal(new Vector3(5f, 0f, 0f), box.Transform.Position);
    }

    [Fact]
    public void Tween_AppliesEndOnce_AndCallsBackInThatFrame()
    {
        (MotionScene scene, SceneObject box, Movement move) = WorldTween(0.155f);
        var progress = new List<float>();
        // The curve hands progress back unchanged, so it records the x axis without bending the
        // motion.
        move.curveX = p =>
        {
            progress.Add(p);
            return p;
        };
        int callbacks = 0;
        Vector3 atCallback = default;
        int pointsAtCallback = 0;
        // Position and list length are copied inside the callback, because checks made after the
        // extra frames could not tell whether the end was applied before or after it.
        move.callback = () =>
        {
            callbacks++;
            atCallback = box.Transform.Position;
            pointsAtCallback = progress.Count;
        };

        move.run();
        Assert.Equal([0f, 0f], progress); // progress 0, then the first pass of the loop, both inside run()

        int frames = scene.StepUntil(() => callbacks > 0);
        // Thirty more frames give a second end step or a second callback the chance to show up.
        scene.Step(30);

        // 10 frames of 1/60 s pass 0.155 s; the eleventh frame finds the time up and applies the end.
        Assert.Equal(11, frames);
        Assert.Equal(1, callbacks);
        Assert.Equal(End, atCallback);
        // Equal counts mean that the end step was already recorded when the callback came and that
        // no step followed it.
        Assert.Equal(progress.Count, pointsAtCallback);
        Assert.Equal(1f, progress[^1]);
        Assert.Single(progress, p => p == 1f);
        // Nine whole frames are 0.15 s, and 0.15 / 0.155 is about 0.968, the highest progress a
        // frame can reach before the time is up. A value between 0.99 and 1 would mean the end was
        // approached twice.
        Assert.All(progress[..^1], p => Assert.InRange(p, 0f, 0.99f));
        Assert.Equal(End, box.Transform.Position);
    }

    [Fact]
    public void KeyframeCurve_EndingBelowOne_StopsShortOfTheEnd()
    {
        (MotionScene scene, SceneObject box, Movement move) = WorldTween(0.1f);
        move.curve = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.5f));
        bool done = false;
        move.callback = () => done = true;

        move.run();
        scene.StepUntil(() => done);

        // The end step takes the curve's last value and does not jump to the target: 0.5 of 10 is
        // 5.
        Assert.Equal(new Vector3(5f, 0f, 0f), box.Transform.Position);
    }

    [Fact]
    public void AxisCurve_Overshoots_ButRectangleIsNeverShapedPerAxis()
    {
        var scene = new MotionScene();
        var box = new SceneObject("Panel");
        var rect = box.AddComponent<Sinkhole.Platform.UI.RectTransform>();
        rect.SizeDelta = new Vector2(100f, 100f);
        var move = new Movement(box) { animTime = 0.2f, moveType = MoveType.WORLD };
        move.obj.endPosition = End;
        move.rect.endSize = new Vector2(200f, 200f);
        // Only the position's x goes through this curve: 1.5 times 10 ends at 15. Were the width
        // shaped by it too, it would end at 100 + 1.5 * 100 = 250 and break the 200 limit below.
        move.curveX = p => p * 1.5f;
        float maxX = float.MinValue;
        float maxWidth = float.MinValue;
        bool done = false;
        move.callback = () => done = true;

        move.run();
        // Peaks are sampled before each step, so they cover the frames on the way; the values of
        // the last step are checked after the loop.
        while (!done)
        {
            maxX = MathF.Max(maxX, box.Transform.Position.X);
            maxWidth = MathF.Max(maxWidth, rect.SizeDelta.X);
            scene.Step();
        }

        Assert.True(maxX > End.X, $"x peaked at {maxX}");
        Assert.Equal(15f, box.Transform.Position.X, 3); // the end step is shaped too
        Assert.Equal(0f, box.Transform.Position.Y);
        Assert.True(maxWidth <= 200f, $"width peaked at {maxWidth}");
        Assert.Equal(new Vector2(200f, 200f), rect.SizeDelta);
    }

    [Fact]
    public void Stop_KeepsLastValues_AndTheCallbackNeverComes()
    {
        (MotionScene scene, SceneObject box, Movement move) = WorldTween(0.5f);
        int callbacks = 0;
        move.callback = () => callbacks++;

        move.run();
        scene.Step(10);
        Vector3 halted = box.Transform.Position;
        move.stop();
        // Sixty frames are a full second, longer than the whole 0.5 s tween, so a movement that
        // was still alive would have reached its end and called back.
        scene.Step(60);

        // Ten frames are a third of the 0.5 s. The wide range only makes sure that the stop came
        // in mid-flight, since a box still at 0 or already at 10 would prove nothing.
        Assert.InRange(halted.X, 1f, 9f);
        Assert.Equal(halted, box.Transform.Position);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void Stop_BeforeAnyRun_DoesNothing()
    {
        (MotionScene scene, SceneObject box, Movement move) = WorldTween(0.1f);
        bool done = false;
        move.callback = () => done = true;

        move.stop();
        Assert.Equal(Vector3.Zero, box.Transform.Position);

        // The same movement is run after the early stop, to show that the stop left nothing behind
        // that blocks or shortens a later run.
        move.run();
        scene.StepUntil(() => done);
        Assert.Equal(End, box.Transform.Position);
    }

    [Fact]
    public void Delay_HoldsTheTween_ThenRunsFromWhereTheObjectIsAtRun()
    {
        (MotionScene scene, SceneObject box, Movement move) = WorldTween(0.1f);
        move.delay = 0.5f;
        bool done = false;
        move.callback = () => done = true;

        // The box is moved after the movement was built but before run(), so a start position
        // taken at construction would pull it back to 0.
        box.Transform.Position = new Vector3(2f, 0f, 0f);
        move.run();
        // 29 frames are about 0.483 s, just inside the 0.5 s delay.
        scene.Step(29);
        Assert.Equal(new Vector3(2f, 0f, 0f), box.Transform.Position);

        scene.StepUntil(() => done);
        Assert.Equal(End, box.Transform.Position);
    }
}
