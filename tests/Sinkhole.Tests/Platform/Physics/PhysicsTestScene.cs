using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Tests.Platform.Physics;

/// <summary>Tiny scenes for the physics tests, stepped through the real frame loop at 60 Hz.</summary>
internal static class PhysicsTestScene
{
    public const float Step = 1f / 60f;

    /// <summary>A fresh engine and physics world.</summary>
    public static PhysicsWorld Fresh()
    {
        ProcessState.Reset();
        return GameHost.InstallPhysics();
    }

    /// <summary>A static 10 x 1 x 10 slab whose top face is at <paramref name="top"/>.</summary>
    public static SceneObject Floor(int layer = 0, float top = 0f)
    {
        var floor = new SceneObject("Floor") { Layer = layer };
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 1f, 10f));
        return floor;
    }

    /// <summary>A unit-cube block scaled down to <paramref name="size"/>, as the stages build them.</summary>
    public static RigidBody Block(Vector3 position, int layer = 0, float size = 0.2f, string name = "Block")
    {
        var block = new SceneObject(name) { Layer = layer };
        block.Transform.Position = position;
        block.Transform.LocalScale = new Vector3(size);
        block.AddComponent<BoxCollider>();
        return block.AddComponent<RigidBody>();
    }

    /// <summary>A static trigger box of full size <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public static BoxCollider TriggerBox(Vector3 centre, Vector3 size, int layer = 0, string name = "Trigger")
    {
        var volume = new SceneObject(name) { Layer = layer };
        volume.Transform.Position = centre;
        return volume.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
            GameLoop.Current.RunFrame(Step);
    }

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="maxSteps"/> steps; returns the steps taken.</summary>
    public static int RunUntil(Func<bool> done, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done())
                return i;
            GameLoop.Current.RunFrame(Step);
        }
        return maxSteps;
    }
}
