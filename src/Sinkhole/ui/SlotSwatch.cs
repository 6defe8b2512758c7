using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>An interface image that shows a colour slot's current colour, as a sample of the blocks of that slot,
/// with their stripes while the slot's material carries them.</summary>
public sealed class SlotSwatch : Platform.Core.Behaviour
{
    public ObjectColor slot;
    public Image? image;
    /// <summary>Drawn over the sample while the slot's material is striped.</summary>
    public Image? stripes;

    protected override void OnStart() => OnUpdate();

    protected override void OnUpdate()
    {
        Platform.Rendering.Material material = SlotMaterials.Get(slot);
        if (image is not null && image.IsAlive)
            image.Color = material.Color;
        if (stripes is not null && stripes.IsAlive)
            stripes.Enabled = material.Striped;
    }
}
