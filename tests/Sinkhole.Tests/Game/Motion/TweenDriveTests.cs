/*
 * Tests which properties of an object a Movement changes. Constructing a Movement captures the
 * object's values as its end values; a test then alters some ends, moves the object and calls
 * run(). The theory does this for one property at a time, and two further tests cover a moved
 * object with unchanged ends and a start value given by the caller. MotionScene supplies the
 * runner and the frames.
 */
using System.Numerics;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Game.Motion;

/// <summary>
/// Which properties a tween drives: decided against the values captured at construction, whatever the object
/// did before run(). Every property of the object is moved away between construction and run(), so a driven
/// property ends at its end value and an undriven one stays where it was put.
/// </summary>
public class TweenDriveTests
{
    /// <summary>
    /// The holder's offset keeps world and local positions apart, so driving the wrong one of the
    /// two shows up.
    /// </summary>
    private static readonly Vector3 Parent = new(100f, 0f, 0f);
    private static readonly Vector3 Displaced3 = new(5f, 5f, 5f);
    private static readonly Vector2 Displaced2 = new(0.7f, 0.7f);

    /// <summary>
    /// World, local and anchored positions are driven only under their own move type. Scale,
    /// anchors, pivot and size do not depend on it: they are driven even under NONE, as long as
    /// their end differs.
    /// </summary>
    [Theory]
    [InlineData(MoveType.WORLD, "world", 1f, true)]
    [InlineData(MoveType.WORLD, "world", 0f, false)]
    [InlineData(MoveType.WORLD, "world", 1e-6f, false)] // squared difference 1e-12 counts as equal
    [InlineData(MoveType.NONE, "world", 1f, false)]
    [InlineData(MoveType.LOCAL, "world", 1f, false)]
    [InlineData(MoveType.LOCAL, "local", 1f, true)]
    [InlineData(MoveType.WORLD, "local", 1f, false)]
    [InlineData(MoveType.NONE, "scale", 1f, true)]
    [InlineData(MoveType.WORLD, "scale", 1e-6f, false)]
    [InlineData(MoveType.ANCHORED, "anchored", 1f, true)]
    [InlineData(MoveType.NONE, "anchored", 1f, false)]
    [InlineData(MoveType.WORLD, "anchored", 1f, false)]
    [InlineData(MoveType.NONE, "anchorMin", 0.2f, true)]
    [InlineData(MoveType.NONE, "anchorMax", 0.2f, true)]
    [InlineData(MoveType.LOCAL, "pivot", 0.2f, true)]
    [InlineData(MoveType.NONE, "size", 1f, true)]
    [InlineData(MoveType.ANCHORED, "size", 1e-6f, false)]
    public void Property_IsDriven_OnlyWhenItsEndDiffersAndTheTypeAllows(MoveType type, string property, float delta, bool driven)
    {
        var scene = new MotionScene();
        var holder = new SceneObject("Holder");
        holder.Transform.Position = Parent;
        var panel = new SceneObject("Panel", holder.Transform);
        panel.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        RectTransform rect = panel.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10f, 20f);

        // Must come after the panel is placed and before Displace, because the ends are captured
        // here.
        var move = new Movement(panel) { animTime = 0.05f, moveType = type };
        var d3 = new Vector3(delta, 0f, 0f);
        var d2 = new Vector2(delta, 0f);
        // Adds the delta to the captured end of one property. The other ends stay equal to their
        // captured values, so only this property can be driven.
        switch (property)
        {
            case "world": move.obj.endPosition += d3; break;
            case "local": move.obj.endLocalPosition += d3; break;
            case "scale": move.obj.endScale += d3; break;
            case "anchored": move.rect.endPosition += d2; break;
            case "anchorMin": move.rect.endAnchMin += d2; break;
            case "anchorMax": move.rect.endAnchMax += d2; break;
            case "pivot": move.rect.endPivot += d2; break;
            case "size": move.rect.endSize += d2; break;
        }
        // Each property now differs from its captured value, so one that is wrongly driven would
        // be pulled back and noticed.
        Displace(panel, rect);
        bool done = false;
        move.callback = () => done = true;

        move.run();
        // Waits for the callback, which must come even in the rows where nothing is driven.
        scene.StepUntil(() => done);

        (object actual, object end, object displaced) = property switch
        {
            "world" => ((object)panel.Transform.Position, (object)move.obj.endPosition, (object)(Parent + Displaced3)),
            "local" => (panel.Transform.LocalPosition, move.obj.endLocalPosition, Displaced3),
            "scale" => (panel.Transform.LocalScale, move.obj.endScale, Displaced3),
            "anchored" => (rect.AnchoredPosition, move.rect.endPosition, Displaced2),
            "anchorMin" => (rect.AnchorMin, move.rect.endAnchMin, Displaced2),
            "anchorMax" => (rect.AnchorMax, move.rect.endAnchMax, Displaced2),
            "pivot" => (rect.Pivot, move.rect.endPivot, Displaced2),
            _ => ((object)rect.SizeDelta, (object)move.rect.endSize, (object)Displaced2),
        };
        // The values are boxed because some are Vector3 and some Vector2. Equality is exact, so a
        // driven property must finish precisely on its end and an undriven one must not have been
        // touched at all.
        Assert.Equal(driven ? end : displaced, actual);
    }

    [Fact]
    public void EndEqualToConstructionValue_LeavesAMovedObjectWhereItIs()
    {
        var scene = new MotionScene();
        var box = new SceneObject("Box");
        var move = new Movement(box) { animTime = 0.05f, moveType = MoveType.WORLD };
        bool done = false;
        move.callback = () => done = true;

        // The captured end is still the origin. If run() compared it with the present position, it
        // would see a difference of 3 and pull the box back.
        box.Transform.Position = new Vector3(3f, 0f, 0f);
        move.run();
        scene.StepUntil(() => done);

        Assert.False(move.worldPos);
        Assert.Equal(new Vector3(3f, 0f, 0f), box.Transform.Position);
    }

    [Fact]
    public void KeptStartValues_RunFromTheCallersStart()
    {
        var scene = new MotionScene();
        var box = new SceneObject("Box");
        // With resetStartValues off, run() keeps the start set below and does not take it from the
        // box, which stands at the origin.
        var move = new Movement(box) { animTime = 1f, moveType = MoveType.LOCAL, resetStartValues = false };
        move.obj.startLocalPosition = new Vector3(-4f, 0f, 0f);
        move.obj.endLocalPosition = new Vector3(4f, 0f, 0f);

        move.run();
        // No frame has run yet, so run() itself puts the box at its start.
        Assert.Equal(-4f, box.Transform.LocalPosition.X);
        scene.Step(30);

        // 30 of 60 frames is half the time, and halfway from -4 to 4 is 0; the margin leaves room
        // for a frame more or less.
        Assert.InRange(box.Transform.LocalPosition.X, -0.5f, 0.5f);
    }

    /// <summary>
    /// Sets the local position, so the panel's world position becomes the holder's plus Displaced3,
    /// (105, 5, 5). A property added to the theory must be displaced here too, or its undriven rows
    /// would compare against a value that was never set.
    /// </summary>
    private static void Displace(SceneObject panel, RectTransform rect)
    {
        panel.Transform.LocalPosition = Displaced3;
        panel.Transform.LocalScale = Displaced3;
        rect.AnchoredPosition = Displaced2;
        rect.AnchorMin = Displaced2;
        rect.AnchorMax = Displaced2;
        rect.Pivot = Displaced2;
        rect.SizeDelta = Displaced2;
    }
}
