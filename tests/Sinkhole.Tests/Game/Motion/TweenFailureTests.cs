/*
 * Checks that a tween ends in an orderly way when something it needs is missing: its object is
 * destroyed midway, its duration is not positive, there is no runner, or the object has no
 * rectangle. Where a runner exists, the callback must still come, since callers wait for it to go
 * on. The destroyed-object and duration tests count callbacks, so a second one would also fail.
 */
using System.Numerics;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Game.Motion;

public class TweenFailureTests
{
    [Fact]
    public void DestroyedObject_IsLeftAlone_AndTheCallbackStillComes()
    {
        var scene = new MotionScene();
        var box = new SceneObject("Box");
        var move = new Movement(box) { animTime = 0.2f, moveType = MoveType.WORLD };
        move.obj.endPosition = new Vector3(10f, 0f, 0f);
        int callbacks = 0;
        move.callback = () => callbacks++;

        move.run();
        // 0.2 s is 12 frames, so after these three and the one below the box is still on its way,
        // which the range from 1 to 9 confirms.
        scene.Step(3);
        Objects.Destroy(box);
        scene.Step(); // the object goes at the end of this frame
        // The transform can still be read after the destroy, which is how the test sees that the
        // tween stopped writing to it.
        Vector3 atDestroy = box.Transform.Position;
        scene.Step(60);

        Assert.True(box.IsDestroyed);
        Assert.InRange(atDestroy.X, 1f, 9f);
        Assert.Equal(atDestroy, box.Transform.Position);
        Assert.Equal(1, callbacks);
    }

    /// <summary>
    /// Elapsed time divided by a zero duration would give NaN or infinity, and a negative one would
    /// give a negative progress. Both must land exactly on the end, with one callback.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NonPositiveDuration_JumpsToTheEnd_WithoutNaN(float animTime)
    {
        var scene = new MotionScene();
        var box = new SceneObject("Box");
        var move = new Movement(box) { animTime = animTime, moveType = MoveType.WORLD };
        move.obj.endPosition = new Vector3(10f, 0f, 0f);
        int callbacks = 0;
        move.callback = () => callbacks++;

        move.run();
        scene.Step(5);

        Assert.Equal(new Vector3(10f, 0f, 0f), box.Transform.Position);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void NoRunner_RunLogsAnError_AndNothingMoves()
    {
        var scene = new MotionScene(withRunner: false);
        var errors = new List<string>();
        void OnLine(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.LineWritten += OnLine;
        try
        {
            var box = new SceneObject("Box");
            var move = new Movement(box) { animTime = 0.1f, moveType = MoveType.WORLD };
            move.obj.endPosition = new Vector3(10f, 0f, 0f);

            // Without a runner, run() returns null instead of throwing, and stop() must accept a
            // movement that never started.
            Assert.Null(move.run());
            move.stop();
            scene.Step(30);

            Assert.Equal(Vector3.Zero, box.Transform.Position);
            Assert.Contains(errors, e => e.Contains("no tween runner"));
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }

    [Fact]
    public void ObjectWithoutRectangle_TweensItsPositionOnly()
    {
        var scene = new MotionScene();
        var box = new SceneObject("Box");
        var move = new Movement(box) { animTime = 0.1f, moveType = MoveType.ANCHORED };
        // An anchored end can be set although there is no rectangle to apply it to; the tween must
        // pass over it, still drive the scale to its end and call back.
        move.rect.endPosition = new Vector2(50f, 0f);
        move.obj.endScale = new Vector3(2f, 2f, 2f);
        bool done = false;
        move.callback = () => done = true;

        Assert.Null(move.rect.rect);
        move.run();
        scene.StepUntil(() => done);

        Assert.Equal(new Vector3(2f, 2f, 2f), box.Transform.LocalScale);
    }
}
