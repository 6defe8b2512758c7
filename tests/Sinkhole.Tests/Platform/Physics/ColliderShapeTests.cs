/*
 * Checks that collider size, offset, scale and hierarchy give the collision shape the simulation
 * really uses. Build makes a body of one kind together with the height its origin should come to
 * rest at, and the theory drops each kind on the floor to compare. The other tests cover a gap
 * between child colliders, a resize during play and a size that cannot collide. Heights are those
 * of the body's origin, not of the shape's centre.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class ColliderShapeTests
{
    public enum Kind { Sphere, Box, Cylinder, Capsule, FlatSphere, OffsetBox, Compound }

    /// <summary>Builds a body of the given kind at height 0.5 and returns it with its expected resting height.</summary>
    private static (RigidBody Body, float RestY) Build(Kind kind)
    {
        var obj = new SceneObject(kind.ToString());
        obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
        float rest;
        switch (kind)
        {
            case Kind.Sphere:
                obj.Transform.LocalScale = new Vector3(0.2f);
                obj.AddComponent<SphereCollider>();
                // Half the default diameter of 1, scaled: 0.5 x 0.2 = 0.1.
                rest = 0.1f;
                break;
            case Kind.Box:
                obj.Transform.LocalScale = new Vector3(0.3f, 0.1f, 0.3f);
                obj.AddComponent<BoxCollider>();
                rest = 0.05f;
                break;
            case Kind.Cylinder:
                obj.Transform.LocalScale = new Vector3(0.1f);
                obj.AddComponent<CylinderCollider>();
                // Scale 0.1 resting at 0.1 means the unscaled cylinder reaches 1 above and below
                // its centre, unlike the unit box.
                rest = 0.1f;
                break;
            case Kind.Capsule:
                obj.Transform.LocalScale = new Vector3(0.1f);
                obj.AddComponent<CapsuleCollider>(c => c.Height = 3f);
                // Height counts the round caps: 3 x 0.1 is 0.3 from tip to tip, and half of that
                // is 0.15.
                rest = 0.15f;
                break;
            case Kind.FlatSphere:
                // Non-uniform scale squashes the sphere into an ellipsoid, 0.2 tall.
                obj.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
                obj.AddComponent<SphereCollider>();
                rest = 0.1f;
                break;
            case Kind.OffsetBox:
                obj.Transform.LocalScale = new Vector3(0.2f);
                obj.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, 0.5f, 0f));
                // The centre is raised by 0.5 x 0.2 = 0.1, which equals the half height, so the
                // box's underside lies level with the body's origin.
                rest = 0f;
                break;
            default:
                // Two balls on children of a scaled parent: offsets and radii both shrink with the parent.
                obj.Transform.LocalScale = new Vector3(0.5f);
                foreach (float x in new[] { -0.4f, 0.4f })
                {
                    var part = new SceneObject("Part", obj.Transform);
                    part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                    part.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
                }
                // Only the radius matters for the height: 0.2 x 0.5 = 0.1. The balls end up at x =
                // -0.2 and 0.2.
                rest = 0.1f;
                break;
        }
        RigidBody body = obj.AddComponent<RigidBody>();
        // Without this a shape could roll or tip over, and its height would no longer tell its
        // size.
        body.Freeze = FreezeFlags.Rotation;
        return (body, rest);
    }

    [Theory]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Cylinder)]
    [InlineData(Kind.Capsule)]
    [InlineData(Kind.FlatSphere)]
    [InlineData(Kind.OffsetBox)]
    [InlineData(Kind.Compound)]
    public void ScaledShapes_RestAtTheirScaledSize(Kind kind)
    {
        Fresh();
        Floor();
        (RigidBody body, float rest) = Build(kind);

        // The drop from 0.5 takes about 20 steps; the rest of the two seconds is for settling.
        Run(120);

        // The library lets resting shapes sink about 0.01 into what carries them.
        Assert.InRange(body.Position.Y, rest - 0.015f, rest + 0.002f);
    }

    [Fact]
    public void CompoundGap_LetsASmallBallThrough_ButNotABigOne()
    {
        Fresh();
        // A grate: two static bars 0.3 apart, as children of one unscaled static parent.
        var grate = new SceneObject("Grate");
        // Each bar is 0.2 wide around x = -0.25 or 0.25, so the inner faces are at -0.15 and 0.15.
        foreach (float x in new[] { -0.25f, 0.25f })
        {
            var bar = new SceneObject("Bar", grate.Transform);
            bar.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            bar.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 2f));
        }
        // The small ball is 0.2 across and fits the gap of 0.3, the big one is 0.6 across and does
        // not. They are 1 apart along z, so they cannot touch each other.
        RigidBody small = Ball(new Vector3(0f, 0.5f, -0.5f), 0.1f);
        RigidBody big = Ball(new Vector3(0f, 0.5f, 0.5f), 0.3f);

        Run(90);

        Assert.True(small.Position.Y < -0.5f, $"small y = {small.Position.Y}");
        Assert.True(big.Position.Y > 0f, $"big y = {big.Position.Y}");
    }

    [Fact]
    public void ResizingACollider_TakesEffectAtTheNextStep()
    {
        Fresh();
        Floor();
        (RigidBody body, _) = Build(Kind.Sphere);
        Run(90);

        // The scale of 0.2 still applies, so the new world radius is 0.2. The ball now overlaps
        // the floor by about 0.1 and has to be pushed up.
        body.SceneObject.GetComponent<SphereCollider>()!.Radius = 1f;
        Run(90);

        Assert.InRange(body.Position.Y, 0.185f, 0.202f);
    }

    [Fact]
    public void BadSizes_AreLogged_AndCollideWithNothing()
    {
        Fresh();
        Floor();
        using var log = new LogCapture();
        RigidBody block = Block(new Vector3(0f, 0.5f, 0f));
        // One zero side is enough to make the box unusable. A working block would stop near 0.1,
        // while this one falls almost 5 units in 60 steps.
        block.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 0f, 1f);

        Run(60);

        Assert.True(log.Warnings >= 1);
        Assert.True(block.Position.Y < -1f, $"y = {block.Position.Y}");
    }

    /// <summary>
    /// The ball is left unscaled, so the radius given is its world radius.
    /// </summary>
    private static RigidBody Ball(Vector3 position, float radius)
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>(c => c.Radius = radius);
        return ball.AddComponent<RigidBody>();
    }
}
