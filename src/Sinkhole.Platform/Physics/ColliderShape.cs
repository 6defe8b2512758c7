using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Platform.Physics;

/// <summary>
/// The library shape behind one <see cref="Collider"/>: the collider's primitive, placed, turned and scaled
/// into its body's frame. Carries copies of what the pair filters read, so that they never touch scene
/// objects from the solver's worker threads.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Collider = collider;
        Layer = collider.SceneObject.Layer;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    /// <summary>The owner's layer, refreshed on the main thread when it changes.</summary>
    public int Layer { get; set; }

    public bool IsTrigger { get; }

    /// <summary>Set once the collider has left the world but its body waits for removal.</summary>
    public bool Retired { get; set; }
}
