using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.UI;

/// <summary>
/// What each theme paints beside its palette's slots: the sea the platforms stand in, the sky behind it (the
/// camera's clear colour, seen above the horizon and on the title), and the hole's rim. The palettes give every
/// theme the same light blue water, so the scenery carries each theme's own tint; the rim takes the door's colour
/// unless that would not stand out against the theme's floor and the dark shaft inside it.
/// </summary>
public readonly record struct ThemeScenery(Color Sea, Color Sky, Color? Rim)
{
    /// <summary>The scenery of a theme id; any id other than "01".."04" gets the last one, as the palettes do.</summary>
    public static ThemeScenery ForId(string id) => id switch
    {
        "01" => new(Hex(0x7CC8FF), Hex(0xBFE6FA), null),
        // The door's dark grey vanishes between the shade on the pink floor and the shaft: a light rim.
        "02" => new(Hex(0xA9B6F4), Hex(0xDCE2FC), Hex(0xF6EFFA)),
        "03" => new(Hex(0x7DDCC6), Hex(0xCFF4EA), null),
        "04" => new(Hex(0xF2B48C), Hex(0xFBE3CF), null),
        _ => new(Hex(0xE9C3DD), Hex(0xF8E6F1), null),
    };

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
