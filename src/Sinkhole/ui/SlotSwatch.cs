using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>An interface image that shows a colour slot's current colour, as a sample of the blocks of that slot.</summary>
public sealed class SlotSwatch : Platform.Core.Behaviour
{
    public ObjectColor slot;
    public Image? image;

    protected override void OnStart() => OnUpdate();

    protected override void OnUpdate()
    {
        if (image is not null && image.IsAlive)
            image.Color = SlotMaterials.Get(slot).Color;
    }
}
