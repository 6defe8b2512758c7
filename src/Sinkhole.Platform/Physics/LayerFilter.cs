using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// Decides which shape pairs may push each other: never a trigger, never a retired shape, never two
/// bodies that cannot move, and only layers the matrix lets collide. Used both before and after the
/// contact test, because the broad phase keeps pairs that started before a layer change.
/// Runs on the solver's worker threads when stepping multithreaded; it only reads fields that change
/// between steps.
/// </summary>
internal sealed class LayerFilter(LayerMatrix matrix, Jitter2.World world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private int _room = int.MaxValue;
    private int _tested;

    /// <summary>
    /// Between steps: how many touching pairs the coming step passes without asking (the cap less the contacts held).
    /// Past that, only pairs already in contact keep theirs, so the contacts never pass the cap whatever piles up;
    /// which new pairs made it depends on the worker threads' order then.
    /// </summary>
    public void Allow(int room)
    {
        _room = room;
        _tested = 0;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b && Allows(a, b);

    /// <summary>
    /// After the contact test. The library asks the broad-phase test above for the same pair just before it, in
    /// the same step, so only the contact's direction is left to judge.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) =>
        (CanGive(shapeA.RigidBody, normal) || CanGive(shapeB.RigidBody, normal))
        && (Interlocked.Increment(ref _tested) <= _room || InContact(shapeA, shapeB));

    // The library keys a pair's contact by its shapes' ids, the smaller first.
    private bool InContact(RigidBodyShape a, RigidBodyShape b) =>
        world.GetArbiter(Math.Min(a.ShapeId, b.ShapeId), Math.Max(a.ShapeId, b.ShapeId), out _);

    /// <summary>
    /// Whether a body can move along a contact's normal at all. When neither side can (two blocks frozen but for
    /// one axis, pressed together across it), the contact has no effective mass and the solver would divide by
    /// zero; such a contact pushes nothing anyway, so it is dropped.
    /// </summary>
    private static bool CanGive(Jitter2.Dynamics.RigidBody body, in JVector normal)
    {
        if (body.MotionType != MotionType.Dynamic)
            return false;
        MotionAxes axes = body.AllowedMotion;
        if ((axes & MotionAxes.Angular) != 0)
            return true;
        const float along = 1e-3f;
        return ((axes & MotionAxes.LinearX) != 0 && MathF.Abs(normal.X) > along)
            || ((axes & MotionAxes.LinearY) != 0 && MathF.Abs(normal.Y) > along)
            || ((axes & MotionAxes.LinearZ) != 0 && MathF.Abs(normal.Z) > along);
    }

    /// <summary>Pairs of bodies that cannot move are left out by the library itself, right after this test.</summary>
    private bool Allows(ColliderShape a, ColliderShape b) =>
        !(a.IsTrigger || b.IsTrigger || a.Retired || b.Retired) && matrix.Collides(a.Layer, b.Layer);
}
