using Sinkhole.Game;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Scenes;

/// <summary>
/// Which layers touch. Resting blocks stand on the platform floor; blocks inside the suction field pass through it
/// and stand on the travelling floor with the real opening instead. Every block bumps into every other block and
/// into walls and doors. The hole's triggers see blocks only.
/// </summary>
public static class CollisionMatrix
{
    private static readonly int[] BlockLayers = [Layers.Fallen, Layers.KillResting, Layers.SaveResting, Layers.KillInField, Layers.SaveInField];

    public static void Apply(PhysicsWorld world)
    {
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                world.IgnoreLayerCollision(a, b, true);

        foreach (int a in BlockLayers)
        {
            foreach (int b in BlockLayers)
                world.IgnoreLayerCollision(a, b, false);
            world.IgnoreLayerCollision(a, Layers.PlatformWalls, false);
            world.IgnoreLayerCollision(a, Layers.HoleTriggers, false);
        }
        world.IgnoreLayerCollision(Layers.PlatformFloor, Layers.Fallen, false);
        world.IgnoreLayerCollision(Layers.PlatformFloor, Layers.KillResting, false);
        world.IgnoreLayerCollision(Layers.PlatformFloor, Layers.SaveResting, false);
        world.IgnoreLayerCollision(Layers.HoleFloor, Layers.KillInField, false);
        world.IgnoreLayerCollision(Layers.HoleFloor, Layers.SaveInField, false);
    }
}
