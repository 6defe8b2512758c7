using System.Collections;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;

namespace Sinkhole.Motion;

/// <summary>
/// The tween runner of the game scene: every tween and every delayed call is a routine on it. It keeps no list
/// of tweens; a tween exists only as its routine.
/// </summary>
public sealed class MovesManager : Behaviour
{
    public static MovesManager? instance;

    static MovesManager() => ProcessState.Register(static () => instance = null);

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Starts the tween as its description stands: no drive flags computed, no start values re-read.</summary>
    public RoutineHandle? startMove(Movement move)
    {
        if (move is null)
        {
            Log.Error("MovesManager.startMove: no movement given.");
            return null;
        }
        return StartRoutine(moving(move));
    }

    /// <summary>Calls <paramref name="func"/> once on the next frame, never in the frame of this call.</summary>
    public RoutineHandle? executeWithDelay(NoParam func)
    {
        if (func is null)
        {
            Log.Error("MovesManager.executeWithDelay: no function given.");
            return null;
        }
        return StartRoutine(delayed(func));
    }

    /// <summary>Calls <paramref name="func"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public RoutineHandle? executeWithDelay(NoParam func, float delay)
    {
        if (func is null)
        {
            Log.Error("MovesManager.executeWithDelay: no function given.");
            return null;
        }
        return StartRoutine(delayed(func, delay));
    }

    private static IEnumerator delayed(NoParam func)
    {
        yield return null;
        func();
    }

    private static IEnumerator delayed(NoParam func, float delay)
    {
        yield return new WaitForSeconds(delay);
        func();
    }

    private static IEnumerator moving(Movement move)
    {
        if (move.delay > 0f)
            yield return new WaitForSeconds(move.delay);

        float t = 0f;
        moveTo(move, 0f);

        if (move.animTime > 0f)
        {
            while (!(t > move.animTime))
            {
                float par = t / move.animTime;
                if (move.curve is not null)
                    par = move.curve.Evaluate(par);
                moveTo(move, par);
                t += Time.DeltaTime;
                yield return null;
            }
        }
        else
        {
            // The progress divides by the duration; a tween without one goes straight to its end.
            Log.Warning($"Movement on '{move.obj.obj?.Name}': duration {move.animTime} is not positive; jumping to the end.");
        }

        moveTo(move, move.curve?.Evaluate(1f) ?? 1f);
        move.callback?.Invoke();
    }

    private static void moveTo(Movement move, float par)
    {
        SceneObject? o = move.obj.obj;
        if (!SceneObject.IsAlive(o))
            return;
        Transform t = o!.Transform;

        if (move.moveType == MoveType.WORLD && move.worldPos)
            t.Position = lerpCurved(move.obj.startPosition, move.obj.endPosition, par, move);
        else if (move.moveType == MoveType.LOCAL && move.localPos)
            t.LocalPosition = lerpCurved(move.obj.startLocalPosition, move.obj.endLocalPosition, par, move);
        if (move.scale)
            t.LocalScale = lerpCurved(move.obj.startScale, move.obj.endScale, par, move);

        RectTransform? r = move.rect.rect;
        if (!Component.Alive(r))
            return;
        ref RectProperties p = ref move.rect;
        if (move.moveType == MoveType.ANCHORED && move.anchPos)
            r!.AnchoredPosition = Lerp(p.startPosition, p.endPosition, par);
        if (move.anchMin)
            r!.AnchorMin = Lerp(p.startAnchMin, p.endAnchMin, par);
        if (move.anchMax)
            r!.AnchorMax = Lerp(p.startAnchMax, p.endAnchMax, par);
        if (move.pivot)
            r!.Pivot = Lerp(p.startPivot, p.endPivot, par);
        if (move.size)
            r!.SizeDelta = Lerp(p.startSize, p.endSize, par);
    }

    // Unclamped on purpose: a shaped progress beyond 0..1 overshoots.
    private static Vector3 lerpCurved(Vector3 start, Vector3 end, float par, Movement move)
    {
        float px = move.curveX is null ? par : move.curveX(par);
        float py = move.curveY is null ? par : move.curveY(par);
        float pz = move.curveZ is null ? par : move.curveZ(par);
        return new Vector3(
            start.X + (end.X - start.X) * px,
            start.Y + (end.Y - start.Y) * py,
            start.Z + (end.Z - start.Z) * pz);
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float par) => a + (b - a) * par;
}
