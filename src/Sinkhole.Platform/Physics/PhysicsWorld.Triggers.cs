/*
 * Turns the overlaps present after a step into enter, stay and exit hooks. UpdateTriggers runs
 * after PullTransforms in Step and works in two passes: CollectOverlaps first queues the events of
 * each trigger in _events, then the queue is raised in order. No hook therefore runs while
 * _triggers or a trigger's sets are being enumerated. The phase comes from comparing a trigger's
 * current overlaps with its previous ones, where a collider counts as the same only if its
 * generation matches too. _hits and _events are scratch lists reused between steps.
 */
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform.Physics;

// Trigger overlaps: found by querying the broad phase after each step, so bodies at rest keep reporting.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly List<TriggerEvent> _events = [];

    /// <summary>
    /// Holds both generations as they were at collection, so StillHere can tell at raise time
    /// whether an earlier hook has changed either side.
    /// </summary>
    private readonly record struct TriggerEvent(Collider Trigger, int TriggerGeneration, Collider Other, int OtherGeneration, TriggerPhase Phase);

    private void UpdateTriggers()
    {
        _events.Clear();
        foreach (Collider trigger in _triggers)
            CollectOverlaps(trigger, trigger.Trigger!);

        // Hooks may deactivate, destroy or re-layer anything; each event checks that both sides are still the same.
        for (int i = 0; i < _events.Count; i++)
        {
            TriggerEvent e = _events[i];
            if (!StillHere(e.Trigger, e.TriggerGeneration) || !StillHere(e.Other, e.OtherGeneration))
                continue;
            Raise(e.Trigger, e.Other, e.Phase);
        }
        _events.Clear();
    }

    private void CollectOverlaps(Collider trigger, TriggerState state)
    {
        // Must come before the query: the code below fills Current and reads Previous as the
        // overlaps to compare against.
        state.Advance();
        if (trigger.Shape is { } shape)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            _hits.Clear();
            _world.DynamicTree.Query(_hits, box);
            foreach (IDynamicTreeProxy proxy in _hits)
            {
                // The query only matched bounding boxes, so Overlaps decides; the set lookup keeps
                // a collider from being listed twice.
                if (proxy is ColliderShape other && Overlaps(shape, other) && !state.CurrentSet.ContainsKey(other.Collider))
                {
                    state.Current.Add((other.Collider, other.Collider.Generation));
                    state.CurrentSet.Add(other.Collider, other.Collider.Generation);
                }
            }
            _hits.Clear();
        }

        int triggerGeneration = trigger.Generation;
        foreach ((Collider other, int generation) in state.Current)
        {
            // If a collider was recorded with generation 3 and is now found with 4, this gives
            // Enter, and the loop over Previous adds no Exit because the live generation is no
            // longer 3.
            bool stays = state.PreviousSet.TryGetValue(other, out int before) && before == generation;
            _events.Add(new TriggerEvent(trigger, triggerGeneration, other, generation, stays ? TriggerPhase.Stay : TriggerPhase.Enter));
        }
        foreach ((Collider other, int generation) in state.Previous)
        {
            if (state.CurrentSet.TryGetValue(other, out int now) && now == generation)
                continue;
            // Left the world since: dropped without an exit.
            if (other.IsLive && other.Generation == generation)
                _events.Add(new TriggerEvent(trigger, triggerGeneration, other, generation, TriggerPhase.Exit));
        }
    }

    /// <summary>
    /// Cheap rejections come first, so the exact shape test runs only for pairs that could count.
    /// Colliders on the same body never trigger each other.
    /// </summary>
    private bool Overlaps(ColliderShape trigger, ColliderShape other)
    {
        if (other == trigger || other.IsTrigger || other.Retired)
            return false;
        JRigidBody a = trigger.RigidBody;
        JRigidBody b = other.RigidBody;
        if (a == b || !other.Collider.IsLive)
            return false;
        if (a.MotionType == MotionType.Static && b.MotionType == MotionType.Static)
            return false;
        if (!_layers.Collides(trigger.Layer, other.Layer))
            return false;
        JQuaternion orientationA = a.Orientation;
        JQuaternion orientationB = b.Orientation;
        JVector positionA = a.Position;
        JVector positionB = b.Position;
        return NarrowPhase.Overlap(trigger, other, orientationA, orientationB, positionA, positionB);
    }

    private static bool StillHere(Collider c, int generation) => c.IsLive && c.Generation == generation;

    private static void Raise(Collider trigger, Collider other, TriggerPhase phase)
    {
        RaiseOn(trigger, phase, other);
        RaiseOn(other, phase, trigger);
    }

    /// <summary>Raises on the collider's object and, when the body sits on another object, on the body's object too.</summary>
    private static void RaiseOn(Collider side, TriggerPhase phase, Collider counterpart)
    {
        SceneObject obj = side.SceneObject;
        Lifecycle.RaiseTrigger(obj, phase, counterpart);
        // Read after the first hook, which may have ended the body. Comparing the objects avoids
        // raising twice on one object.
        if (side.Owner is { } body && body.IsAlive && body.SceneObject != obj)
            Lifecycle.RaiseTrigger(body.SceneObject, phase, counterpart);
    }
}
