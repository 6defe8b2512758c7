using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Game;

/// <summary>
/// The hole's suction field: every physics step it replaces the velocity of each block inside with a pull towards
/// its centre, turning into a straight drop near the middle. Forbidden blocks feel 0.4 of the pull.
/// </summary>
public sealed class Gravity : Behaviour
{
    private static readonly Vector3 Down = new(0f, -5f, 0f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Layers.IsKill(other.SceneObject.Layer))
            return;
        RigidBody? body = other.AttachedRigidBody;
        if (body is not null)
            body.Freeze = FreezeFlags.None;
    }

    protected override void OnTriggerStay(Collider other)
    {
        int layer = other.SceneObject.Layer;
        float m;
        if (Layers.IsKill(layer))
            m = 1f;
        else if (Layers.IsSave(layer))
            m = 0.4f;
        else
            return;
        RigidBody? body = other.AttachedRigidBody;
        if (body is not null)
            CalculateVelocity(body, m);
    }

    private void CalculateVelocity(RigidBody body, float m)
    {
        Vector3 o = body.Position - Transform.Position;
        o.Y = 0f;
        float h = body.Transform.Position.Y;
        float t = Math.Clamp(o.LengthSquared() / 0.03f, 0f, 1f);
        Vector3 pull = -o * (h / 0.3f + 1f) * m;
        body.Velocity = 0.4f * (Down + (pull - Down) * t);
    }
}
