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
internal sealed class LayerFilter(LayerMatrix matrix) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b && Allows(a, b);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) =>
        shapeA is ColliderShape a && shapeB is ColliderShape b && Allows(a, b);

    private bool Allows(ColliderShape a, ColliderShape b)
    {
        if (a.IsTrigger || b.IsTrigger || a.Retired || b.Retired)
            return false;
        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic)
            return false;
        return matrix.Collides(a.Layer, b.Layer);
    }
}
