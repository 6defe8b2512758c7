using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;

namespace Sinkhole.Motion;

/// <summary>
/// One tween: built from the object it drives (start = end = the object's values now), configured by the
/// caller, then run on <see cref="MovesManager.instance"/>. The running routine keeps it alive, so the caller
/// may drop it after <see cref="run"/>.
/// </summary>
public sealed class Movement
{
    /// <summary>Shapes the progress for one axis of the three-float properties.</summary>
    public delegate float Curve(float par);

    // Squared distance under which a start and an end count as the same value.
    private const float SameValueEpsilon = 1e-10f;

    public Curve? curveX;
    public Curve? curveY;
    public Curve? curveZ;

    /// <summary>Maps the normalised time (0..1) to the progress of every property.</summary>
    public KeyframeCurve? curve;

    public ObjectProperties obj;
    public RectProperties rect;
    public MoveType moveType = MoveType.NONE;

    /// <summary>Re-read the start values from the object when the tween is run.</summary>
    public bool resetStartValues = true;

    /// <summary>Duration in seconds of game time; must be greater than 0.</summary>
    public float animTime;

    /// <summary>Seconds to wait before the tween begins.</summary>
    public float delay;

    /// <summary>Called once, in the frame the end values are applied.</summary>
    public NoParam? callback;

    // Drive flags, decided by run() against the start values as they stood before it re-reads them.
    public bool worldPos;
    public bool localPos;
    public bool scale;
    public bool anchPos;
    public bool anchMin;
    public bool anchMax;
    public bool pivot;
    public bool size;

    private RoutineHandle? action;

    public Movement(SceneObject? o)
    {
        if (o is null)
        {
            // Nothing to drive: moveTo leaves a tween without an object alone.
            Log.Error("Movement: created without an object; the tween will change nothing.");
            return;
        }

        Transform t = o.Transform;
        obj.obj = o;
        obj.startPosition = obj.endPosition = t.Position;
        obj.startLocalPosition = obj.endLocalPosition = t.LocalPosition;
        obj.startScale = obj.endScale = t.LocalScale;

        RectTransform? r = o.GetComponent<RectTransform>();
        rect.rect = r;
        if (r is null)
            return;
        rect.startSize = rect.endSize = r.SizeDelta;
        rect.startAnchMin = rect.endAnchMin = r.AnchorMin;
        rect.startAnchMax = rect.endAnchMax = r.AnchorMax;
        rect.startPivot = rect.endPivot = r.Pivot;
        rect.startPosition = rect.endPosition = r.AnchoredPosition;
    }

    /// <summary>
    /// Decides what to drive, re-reads the start values (unless <see cref="resetStartValues"/> is off) and starts
    /// the tween; with no delay its first step runs inside this call. Null when the scene has no tween runner.
    /// </summary>
    public RoutineHandle? run()
    {
        worldPos = Differs(obj.startPosition, obj.endPosition);
        localPos = Differs(obj.startLocalPosition, obj.endLocalPosition);
        scale = Differs(obj.startScale, obj.endScale);
        anchPos = Differs(rect.startPosition, rect.endPosition);
        anchMax = Differs(rect.startAnchMax, rect.endAnchMax);
        anchMin = Differs(rect.startAnchMin, rect.endAnchMin);
        size = Differs(rect.startSize, rect.endSize);
        pivot = Differs(rect.startPivot, rect.endPivot);

        if (resetStartValues)
            ReadStartValues();

        MovesManager? runner = MovesManager.instance;
        if (!Component.Alive(runner))
        {
            Log.Error($"Movement on '{obj.obj?.Name}': no tween runner in the scene; the tween does not run.");
            return null;
        }
        action = runner!.startMove(this);
        return action;
    }

    /// <summary>Runs the tween without keeping its handle.</summary>
    public void start() => run();

    /// <summary>Stops the latest run where it stands: no end values, no callback. Does nothing before the first run.</summary>
    public void stop()
    {
        if (action is null)
            return;
        MovesManager.instance?.StopRoutine(action);
    }

    private void ReadStartValues()
    {
        RectTransform? r = rect.rect;
        if (Component.Alive(r))
        {
            rect.startPosition = r!.AnchoredPosition;
            rect.startAnchMax = r.AnchorMax;
            rect.startAnchMin = r.AnchorMin;
            rect.startPivot = r.Pivot;
            rect.startSize = r.SizeDelta;
        }

        SceneObject? o = obj.obj;
        if (!SceneObject.IsAlive(o))
            return;
        Transform t = o!.Transform;
        obj.startPosition = t.Position;
        obj.startLocalPosition = t.LocalPosition;
        obj.startScale = t.LocalScale;
    }

    private static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) >= SameValueEpsilon;

    private static bool Differs(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) >= SameValueEpsilon;
}
