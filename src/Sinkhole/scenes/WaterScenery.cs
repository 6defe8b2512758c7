using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Scenes;

/// <summary>
/// Little islands on the water beyond a platform, part of the platform template, so the flight from one stage to
/// the next passes over something and a run brings as many as it has stages. While a stage is played they sit just beyond its far door, below the interface, or out of the
/// picture beside the next platform; the middle of each gap, which lies under the interface while the stage before
/// it is played, stays open water. Placed by a fixed pattern, not the game's random numbers, so runs replay exactly. The colours are
/// the scenery's own, the same in every theme.
/// </summary>
public static class WaterScenery
{
    private static readonly Material Sand = new("Sand", Color.FromBytes(0xF6, 0xDE, 0xA8));
    private static readonly Material Rock = new("Rock", Color.FromBytes(0xA4, 0xAC, 0xC0));
    private static readonly Material Leaves = new("Leaves", Color.FromBytes(0x4C, 0xC2, 0x6E));
    private static readonly Material Trunk = new("Trunk", Color.FromBytes(0x9A, 0x6A, 0x48));
    private static readonly Material Foam = new("Foam", new Color(1f, 1f, 1f, 0.55f)) { Unlit = true };

    /// <summary>x, z (from the platform's origin), size, and whether a tree grows on it.</summary>
    private static readonly (float X, float Z, float Size, bool Tree)[] Pattern =
    [
        (-0.9f, 3.3f, 0.75f, true),
        (0.75f, 4.1f, 0.45f, false),
        (-2.5f, 4.0f, 0.8f, true),
        (2.5f, 3.0f, 0.5f, false),
        (2.2f, 12.6f, 0.8f, true),
        (-2.4f, 11.8f, 0.6f, false),
    ];

    /// <summary>Adds the islands under <paramref name="platform"/>, on water <paramref name="waterDepth"/> below it.</summary>
    public static void Build(Transform platform, float waterDepth)
    {
        var parent = new SceneObject("WaterScenery", platform);
        parent.Layer = Layers.Scenery;
        for (int i = 0; i < Pattern.Length; i++)
        {
            (float x, float z, float size, bool tree) = Pattern[i];
            Island(parent.Transform, new Vector3(x, -waterDepth, z), size, tree, i);
        }
        SideIslands.Build(platform, waterDepth);
    }

    /// <summary>One island: sand with a tree, or a grey rock, in a ring of foam, turned by its index.</summary>
    internal static SceneObject Island(Transform parent, Vector3 at, float size, bool tree, int index)
    {
        var island = new SceneObject("Island", parent);
        island.Layer = Layers.Scenery;
        island.Transform.LocalPosition = at;
        // A turn of its own for each, so the shapes do not line up.
        island.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, index * 1.3f);
        Part(island.Transform, "Foam", MeshKind.Halo, new Vector3(0f, 0.01f, 0f), new Vector3(1.7f * size, 1f, 1.35f * size), Foam, 0.55f);
        Part(island.Transform, "Ground", MeshKind.Sphere, Vector3.Zero, new Vector3(1.1f * size, 0.32f * size, 0.8f * size), tree ? Sand : Rock);
        if (!tree)
            return island;
        Part(island.Transform, "Trunk", MeshKind.Cylinder, new Vector3(0.05f * size, 0.2f * size, 0f),
            new Vector3(0.07f * size, 0.13f * size, 0.07f * size), Trunk);
        Part(island.Transform, "Crown", MeshKind.Sphere, new Vector3(0.05f * size, 0.36f * size, 0f),
            new Vector3(0.42f * size, 0.26f * size, 0.42f * size), Leaves);
        return island;
    }

    private static void Part(Transform parent, string name, MeshKind mesh, Vector3 at, Vector3 scale, Material material, float ringInner = 0.8f)
    {
        var obj = new SceneObject(name, parent);
        obj.Layer = Layers.Scenery;
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            if (mesh == MeshKind.Halo)
                r.RingInner = ringInner;
        });
    }
}
