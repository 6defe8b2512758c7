using Sinkhole.Platform.Diagnostics;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.UI;

/// <summary>The seven slot colours made from one palette text; fixed once built.</summary>
public sealed class Theme
{
    public readonly Color saveColor;
    public readonly Color killColor;
    public readonly Color darkColor;
    public readonly Color lightColor;
    public readonly Color doorColor;
    public readonly Color waterColor;
    public readonly Color holeColor;

    /// <summary>
    /// Reads the first five comma-separated entries; with four or fewer it uses the "01" palette. Throws
    /// <see cref="FormatException"/> when an entry is not a colour text.
    /// </summary>
    public Theme(string palette)
    {
        string[] entries = (palette ?? "").Split(',');
        if (entries.Length <= 4)
        {
            Log.Warning($"palette '{palette}' has {entries.Length} entries where 5 are needed; using the palette of theme 01");
            entries = ThemePalettes.Fallback.Split(',');
        }
        killColor = ColorManager.Color(entries[1]);
        saveColor = ColorManager.Color(entries[0]);
        darkColor = ColorManager.Color(entries[2]);
        lightColor = ColorManager.Color(entries[3]);
        doorColor = killColor;
        waterColor = ColorManager.Color(entries[4]);
        holeColor = darkColor;
    }
}
