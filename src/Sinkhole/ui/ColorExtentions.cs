using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>Changes only the opacity of an interface element's colour.</summary>
public static class ColorExtentions
{
    public static void ChangeAlpha(this Image img, float alpha) => img.Color = img.Color with { A = alpha };

    public static void ChangeAlpha(this Text txt, float alpha) => txt.Color = txt.Color with { A = alpha };
}
