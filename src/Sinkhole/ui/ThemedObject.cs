using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.UI;

/// <summary>Gives its object's renderer the shared material of its colour slot.</summary>
public sealed class ThemedObject : Behaviour
{
    public ObjectColor color;

    protected override void OnStart() => setMaterial();

    /// <summary>Assigns (never copies) the slot's material, so later theme changes show at once.</summary>
    public void setMaterial()
    {
        MeshRenderer? renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer is not null)
            renderer.Material = SlotMaterials.Get(color);
    }
}
