using Sinkhole.Platform.UI;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.UI;

/// <summary>
/// One colour tween of an image or a text label: construct it on the element, change what differs (usually
/// <see cref="end"/>'s alpha and <see cref="animTime"/>), then <see cref="run"/>. The values are copied when it runs.
/// </summary>
public sealed class ColorLerp
{
    public Image? img;
    public Text? txt;
    public float animTime;
    public float delay;
    public Color start;
    public Color end;
    public NoParameterDelegate? callBack;

    public ColorLerp(Image img)
    {
        this.img = img;
        start = end = img.Color;
    }

    public ColorLerp(Text txt)
    {
        this.txt = txt;
        start = end = txt.Color;
    }

    /// <summary>Starts the tween on the scene's colour manager; throws when the scene has none.</summary>
    public void run()
    {
        ColorManager manager = ColorManager.instance is { IsAlive: true } live
            ? live
            : throw new InvalidOperationException("ColorLerp.run: no ColorManager in the scene to run the colour tween on.");
        manager.startLerp(img, txt, start, end, animTime, delay, callBack);
    }
}
