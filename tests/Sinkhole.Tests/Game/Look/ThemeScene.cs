using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Rendering;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

/// <summary>
/// A theme controller on its own (no game controller) over materials of its own, so a "scene load" is just
/// destroying it and making the next one. The process statics carry over between loads as they do in the game.
/// </summary>
internal sealed class ThemeScene
{
    public ThemeScene(bool reset = true)
    {
        if (reset)
        {
            ProcessState.Reset();
            Log.ToStandardError = false;
        }
        for (int i = 0; i < Materials.Length; i++)
            Materials[i] = new Material(((ObjectColor)i).ToString(), Color.Gray);
    }

    public Material[] Materials { get; } = new Material[ThemeController.SlotCount];

    public Material Water { get; } = new("Water", Color.Gray);

    public ThemeController? Controller { get; private set; }

    /// <summary>Destroys the previous controller, makes a new one and runs its first frame.</summary>
    public ThemeController Load(Func<string, string>? palettes = null)
    {
        if (Controller is not null)
            Objects.DestroyImmediate(Controller.SceneObject);
        Controller = new SceneObject("ThemeController").AddComponent<ThemeController>(t =>
        {
            t.objectMaterials = [.. Materials];
            t.water = Water;
            if (palettes is not null)
                t.paletteFor = palettes;
        });
        GameLoop.Current.RunFrame(1f / 60f);
        return Controller;
    }

    public Color Slot(ObjectColor slot) => Materials[(int)slot].Color;
}
