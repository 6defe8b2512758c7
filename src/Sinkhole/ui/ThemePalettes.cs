namespace Sinkhole.UI;

/// <summary>The built-in palettes: five colour texts each, for the save, kill, dark, light and water entries.</summary>
public static class ThemePalettes
{
    /// <summary>The theme ids, in the order the controller indexes them.</summary>
    public const string Ids = "01,02,03,04,05";

    /// <summary>The palette of "01"; also used wherever a palette is unusable.</summary>
    public const string Fallback = "#ffffff,#ff1c7d,#ffc301,#fff310,#7cc8ff";

    /// <summary>The palette of a theme id; any id other than "01".."04" gets the last palette.</summary>
    public static string ForId(string id) => id switch
    {
        "01" => Fallback,
        "02" => "#ffffff,#585A66,#E35EAD,#D47FB2,#7cc8ff",
        "03" => "#ffffff,#FDFE1B,#8B18ED,#BF75FF,#7cc8ff",
        "04" => "#ffffff,#00F2FF,#D74E5E,#FF6476,#7cc8ff",
        _ => "#ffffff,#00F2FF,#2B314B,#254EFF,#7cc8ff",
    };
}
