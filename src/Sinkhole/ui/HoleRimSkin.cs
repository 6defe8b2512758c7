using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.UI;

/// <summary>
/// On the hole's rim: draws it in the picked skin's colour, or leaves it the theme's (<see cref="SlotMaterials.Rim"/>),
/// and follows a new pick at once (the Levels screen over the pause panel).
/// </summary>
public sealed class HoleRimSkin : Behaviour
{
    // One hole at a time, so one material serves every scene.
    private static readonly Material Own = new("HoleRimSkin", Color.White);

    protected override void OnStart()
    {
        Apply(HoleSkins.CurrentRim());
        Subscribe(() => HoleSkins.Changed += Apply, () => HoleSkins.Changed -= Apply);
    }

    private void Apply(Color? rim)
    {
        if (SceneObject.GetComponent<MeshRenderer>() is not MeshRenderer renderer)
            return;
        if (rim is Color c)
        {
            Own.Color = c;
            renderer.Material = Own;
        }
        else
        {
            renderer.Material = SlotMaterials.Rim;
        }
    }
}
