using System.Numerics;
using Sinkhole.Platform.Physics;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Physics;

/// <summary>The physics library throws on sizes it cannot take; the engine catches that at its boundary and reports it.</summary>
public sealed class LibraryFailureTests
{
    [Theory]
    [InlineData(1e10f)]
    [InlineData(1e18f)]
    public void A_body_the_library_refuses_fails_the_step_not_the_process(float size)
    {
        PhysicsWorld world = PhysicsTestScene.Fresh();
        PhysicsTestScene.Floor();
        RigidBody good = PhysicsTestScene.Block(new Vector3(0f, 1f, 0f));
        RigidBody huge = PhysicsTestScene.Block(new Vector3(2f, 1f, 0f), size: size);
        var failures = new List<Exception>();
        world.LibraryFailed += failures.Add;
        using var log = new LogCapture();

        PhysicsTestScene.Run(3);
        Assert.NotEmpty(failures);
        Assert.Contains(log.Problems, p => p.Contains("the physics library failed", StringComparison.Ordinal));

        // Once the offending object is gone, the world steps on.
        huge.SceneObject.SetActive(false);
        failures.Clear();
        float before = good.Transform.Position.Y;
        PhysicsTestScene.Run(30);
        Assert.Empty(failures);
        Assert.True(good.Transform.Position.Y < before, "the good block falls again");
    }
}
