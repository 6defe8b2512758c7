using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The four block shapes, each of unit height at scale 1 so a stage text's y scale is the block's height:
/// box 1 x 1 x 1, sphere of diameter 1, cylinder of diameter 1, capsule of diameter 0.5.
/// </summary>
public static class BlockTemplates
{
    /// <summary>
    /// Blocks may not tip, turn or roll until the hole lets them go, so towers and pyramids keep their shape. Linear
    /// motion stays free: two touching blocks that could not move along their contact at all would make the
    /// contact degenerate.
    /// </summary>
    public const FreezeFlags RestingFreeze = FreezeFlags.Rotation;

    public static Template[] Create() =>
    [
        Make("Box", MeshKind.Box, Vector3.One, o => o.AddComponent<BoxCollider>()),
        Make("Sphere", MeshKind.Sphere, Vector3.One, o => o.AddComponent<SphereCollider>(c => c.Radius = 0.5f)),
        Make("Cylinder", MeshKind.Cylinder, new Vector3(1f, 0.5f, 1f), o => o.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 1f;
        })),
        Make("Capsule", MeshKind.Capsule, new Vector3(0.5f, 0.5f, 0.5f), o => o.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.25f;
            c.Height = 1f;
        })),
    ];

    private static Template Make(string name, MeshKind mesh, Vector3 meshScale, Action<SceneObject> addCollider)
    {
        var template = new Template(name);
        SceneObject root = template.Root;
        root.Layer = Layers.KillResting;
        root.AddComponent<Block>();
        root.AddComponent<ThemedObject>(t => t.color = ObjectColor.KillColor);
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.MeshScale = meshScale;
            r.Material = SlotMaterials.Get(ObjectColor.KillColor);
            r.CastsShadow = true;
        });
        addCollider(root);
        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = 1f;
            b.Freeze = RestingFreeze;
            b.Drag = 0.2f;
            b.AngularDrag = 0.5f;
        });
        return template;
    }
}
