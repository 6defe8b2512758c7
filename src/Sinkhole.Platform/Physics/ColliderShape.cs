using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// The library shape behind one <see cref="Collider"/>: the collider's primitive, placed, turned and scaled
/// into its body's frame. Carries copies of what the pair filters read, so that they never touch scene
/// objects from the solver's worker threads. Every query goes to the inner shape: the primitive itself when
/// it needs no placing (a block's box with its scale built in), so support points and bounds take the
/// primitive's own quick paths; otherwise the primitive wrapped in the library's transformed shape.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    private readonly RigidBodyShape _inner;

    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix transformation)
    {
        bool placed = translation != JVector.Zero || transformation != JMatrix.Identity;
        _inner = placed ? new TransformedShape(primitive, translation, transformation) : primitive;
        Collider = collider;
        Layer = collider.SceneObject.Layer;
        IsTrigger = collider.IsTrigger;
        UpdateWorldBoundingBox();
    }

    public Collider Collider { get; }

    /// <summary>The owner's layer, refreshed on the main thread when it changes.</summary>
    public int Layer { get; set; }

    public bool IsTrigger { get; }

    /// <summary>Set once the collider has left the world but its body waits for removal.</summary>
    public bool Retired { get; set; }

    public override void SupportMap(in JVector direction, out JVector result) => _inner.SupportMap(direction, out result);

    public override void GetCenter(out JVector point) => _inner.GetCenter(out point);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        _inner.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        _inner.CalculateMassInertia(out inertia, out com, out mass);

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        _inner.LocalRayCast(origin, direction, out normal, out lambda);
}
