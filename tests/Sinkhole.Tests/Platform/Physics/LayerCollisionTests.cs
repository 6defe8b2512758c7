/*
 * Checks that the layer matrix decides which bodies collide, including when a body changes layer
 * while it falls or sleeps. FloorForRestingLayers sets up the matrix and the floor, and the tests
 * then drop a 0.2 block that either rests near 0.1 or falls on through. The last two tests check
 * the matrix itself without stepping.
 */
using System.Numerics;
using Sinkhole.Platform.Physics;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class LayerCollisionTests
{
    private const int FloorLayer = 8;

    /// <summary>A floor only layers 9 and 10 stand on, as the platforms are set up.</summary>
    private static PhysicsWorld FloorForRestingLayers()
    {
        PhysicsWorld world = Fresh();
        // Runs over all 32 layers, the floor's own included, since pairs collide unless told
        // otherwise.
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer is not (9 or 10))
                world.IgnoreLayerCollision(layer, FloorLayer);
        }
        Floor(FloorLayer);
        return world;
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(12, true)]
    [InlineData(13, true)]
    [InlineData(0, true)]
    public void Block_RestsOrFallsThrough_ByItsLayer(int layer, bool fallsThrough)
    {
        FloorForRestingLayers();
        RigidBody block = Block(new Vector3(0f, 0.3f, 0f), layer);

        // In 90 steps a block that misses the floor falls about 11 units, so the two outcomes
        // cannot be confused.
        Run(90);

        if (fallsThrough)
            Assert.True(block.Position.Y < -1f, $"y = {block.Position.Y}");
        else
            Assert.InRange(block.Position.Y, 0.085f, 0.101f);
    }

    [Fact]
    public void RestingBlock_FallsThrough_WhenMovedToAnIgnoredLayer_EvenAsleep()
    {
        FloorForRestingLayers();
        RigidBody block = Block(new Vector3(0f, 0.1f, 0f), layer: 9);
        RunUntil(() => block.IsSleeping, 600);
        Assert.True(block.IsSleeping);

        // The block is asleep, so the layer change itself has to wake it, or it would hang in the
        // air.
        block.SceneObject.Layer = 12;
        Run(30);

        Assert.True(block.Position.Y < -0.5f, $"y = {block.Position.Y}");
    }

    [Fact]
    public void FallingBlock_LandsAgain_WhenMovedBackToACollidingLayer()
    {
        FloorForRestingLayers();
        RigidBody block = Block(new Vector3(0f, 1f, 0f), layer: 12);
        // Twelve steps drop the block by only about 0.2, so it is still well above the floor when
        // its layer changes.
        Run(12);
        Assert.True(block.Position.Y > 0.2f);

        block.SceneObject.Layer = 9;
        Run(90);

        Assert.InRange(block.Position.Y, 0.085f, 0.101f);
    }

    [Fact]
    public void LayerMatrix_IsSymmetric_AndCollidesByDefault()
    {
        PhysicsWorld world = Fresh();

        world.IgnoreLayerCollision(3, 17);

        Assert.True(world.GetIgnoreLayerCollision(17, 3));
        Assert.False(world.GetIgnoreLayerCollision(3, 4));
        world.IgnoreLayerCollision(17, 3, ignore: false);
        Assert.False(world.GetIgnoreLayerCollision(3, 17));
    }

    [Fact]
    public void LayerOutOfRange_IsLogged_AndChangesNothing()
    {
        PhysicsWorld world = Fresh();
        using var log = new LogCapture();

        // Valid layers are 0 to 31. In C# a shift of an int by 32 or -1 acts like one by 0 or 31,
        // so the loop below also shows that no such layer was marked instead.
        world.IgnoreLayerCollision(32, 1);
        world.IgnoreLayerCollision(-1, 1);

        Assert.Equal(2, log.Errors);
        for (int layer = 0; layer < 32; layer++)
            Assert.False(world.GetIgnoreLayerCollision(layer, 1));
    }
}
