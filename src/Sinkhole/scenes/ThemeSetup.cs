using Sinkhole.Platform.Core;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>The colour manager and the theme controller of the game scene, wired to the shared materials.</summary>
public static class ThemeSetup
{
    public static ThemeController Build()
    {
        new SceneObject("ColorManager").AddComponent<ColorManager>();
        return new SceneObject("ThemeController").AddComponent<ThemeController>(t =>
        {
            t.objectMaterials = [.. SlotMaterials.All];
            t.water = SlotMaterials.Water;
        });
    }
}
