using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>Small helpers for putting scenes together in code.</summary>
internal static class SceneParts
{
    public static SceneObject Empty(string name, Transform? parent, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>A drawn box with a matching static collider, coloured by a theme slot.</summary>
    public static SceneObject SolidBox(string name, Transform parent, Vector3 center, Vector3 size, ObjectColor slot, int layer)
    {
        SceneObject obj = Drawn(name, parent, MeshKind.Box, center, size, slot);
        obj.Layer = layer;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>A drawn object coloured by a theme slot, without physics.</summary>
    public static SceneObject Drawn(string name, Transform parent, MeshKind mesh, Vector3 center, Vector3 scale, ObjectColor slot)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = center;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = SlotMaterials.Get(slot);
        });
        obj.AddComponent<ThemedObject>(t => t.color = slot);
        return obj;
    }
}
