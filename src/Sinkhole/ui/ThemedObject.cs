using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.UI;

/// <summary>Gives its object's renderer the shared material of its colour slot.</summary>
public sealed class ThemedObject : Behaviour
{
    public ObjectColor color;

    protected override void OnStart() => setMaterial();

    /// <summary>
    /// Assigns (never copies) the slot's material from the theme controller, so later theme changes show at once.
    /// Without a controller (a stage built on its own) the process-wide slot material serves, which is the same one.
    /// </summary>
    public void setMaterial()
    {
        MeshRenderer? renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer is null)
            return;
        Material? material = ThemeController.Instance is { IsAlive: true } themes ? themes.GetMaterial(color) : null;
        renderer.Material = material ?? SlotMaterials.Get(color);
    }
}
