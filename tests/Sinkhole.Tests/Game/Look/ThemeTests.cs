/*
 * Checks how a palette string becomes a theme and how that theme reaches the screen. The scene
 * tests force a theme id, let ThemeScene.Load create the controller and run one frame, then read
 * the colours back from the materials, the camera and the progress bar. The other tests call
 * ThemePalettes, ThemeScenery and Theme directly. The forced id is static state, so it is set
 * after the reset in ThemeScene's constructor and before Load.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

public sealed class ThemeTests
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so the process reset also covers the
    /// tests that build no scene themselves.
    /// </summary>
    public ThemeTests() => _ = new ThemeScene();

    private static Color Hex(string text) => ColorManager.Color(text);

    // Slot colours per theme id, in slot order: Save, Kill, Dark, Light, Door, Water, Hole.
    public static TheoryData<string, string[]> SlotTable => new()
    {
        { "01", ["#ff1c7d", "#ffffff", "#ffc301", "#fff310", "#ff1c7d", "#7cc8ff", "#ffc301"] },
        { "02", ["#585A66", "#ffffff", "#E35EAD", "#D47FB2", "#585A66", "#7cc8ff", "#E35EAD"] },
        { "03", ["#FDFE1B", "#ffffff", "#8B18ED", "#BF75FF", "#FDFE1B", "#7cc8ff", "#8B18ED"] },
        { "04", ["#00F2FF", "#ffffff", "#D74E5E", "#FF6476", "#00F2FF", "#7cc8ff", "#D74E5E"] },
        { "05", ["#00F2FF", "#ffffff", "#2B314B", "#254EFF", "#00F2FF", "#7cc8ff", "#2B314B"] },
    };

    // Each theme's own sea, sky and hole rim; the rim is the door's colour unless the theme gives it another.
    [Theory]
    [InlineData("01", "#7CC8FF", "#BFE6FA", "#ff1c7d")]
    [InlineData("02", "#A9B6F4", "#DCE2FC", "#F6EFFA")]
    [InlineData("03", "#7DDCC6", "#CFF4EA", "#FDFE1B")]
    [InlineData("04", "#F2B48C", "#FBE3CF", "#00F2FF")]
    [InlineData("05", "#E9C3DD", "#F8E6F1", "#00F2FF")]
    public void Each_theme_paints_its_own_sea_sky_and_hole_rim(string id, string sea, string sky, string rim)
    {
        var scene = new ThemeScene();
        var camera = new SceneObject("Camera").AddComponent<Sinkhole.Platform.Rendering.Camera>();
        // ThemeScene makes no camera, so one is set as Main by hand before the load for the sky
        // colour to be read back from.
        Sinkhole.Platform.Rendering.Camera.Main = camera;
        ThemeController.ForceFirstTheme(id);

        scene.Load();

        Assert.Equal(Hex(sea), scene.Water.Color);
        Assert.Equal(Hex(sky), camera.BackgroundColor);
        Assert.Equal(Hex(sky), SlotMaterials.Sky);
        Assert.Equal(Hex(rim), SlotMaterials.Rim.Color);
    }

    [Fact]
    public void No_two_themes_share_a_sea_or_a_sky()
    {
        string[] ids = ThemePalettes.Ids.Split(',');
        // Distinct drops repeats, so the counts match only when no two ids give the same colour.
        Assert.Equal(ids.Length, ids.Select(i => ThemeScenery.ForId(i).Sea).Distinct().Count());
        Assert.Equal(ids.Length, ids.Select(i => ThemeScenery.ForId(i).Sky).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(SlotTable))]
    public void Each_theme_writes_its_crossed_slot_colours_into_the_shared_materials_and_bar(string id, string[] slots)
    {
        var scene = new ThemeScene();
        var bar = new SceneObject("Bar").AddComponent<ProgressBar>(p => p.fills = new SceneObject("Fill").AddComponent<Image>());
        ThemeController.ForceFirstTheme(id);

        ThemeController controller = scene.Load();

        Assert.Equal(id, controller.ThemeIds[ThemeController.ThemeIndex]);
        // The index doubles as the ObjectColor value, so table rows must stay in enum order. The
        // colours are crossed: theme 01 has a white save colour and a #ff1c7d kill colour, yet
        // slot Save expects #ff1c7d and slot Kill #ffffff.
        for (int i = 0; i < slots.Length; i++)
            Assert.True(Hex(slots[i]) == scene.Slot((ObjectColor)i), $"slot {(ObjectColor)i}: {scene.Slot((ObjectColor)i)}, expected {slots[i]}");
        Assert.Equal(Hex(slots[(int)ObjectColor.DarkColor]), bar.fills!.Color);
    }

    [Fact]
    public void Theme_01_takes_its_colours_from_the_entries_in_the_fixed_order()
    {
        var theme = new Theme(ThemePalettes.ForId("01"));

        Assert.Equal(Hex("#ffffff"), theme.saveColor);
        Assert.Equal(Hex("#ff1c7d"), theme.killColor);
        Assert.Equal(Hex("#ffc301"), theme.darkColor);
        Assert.Equal(Hex("#fff310"), theme.lightColor);
        // Five entries fill seven colours: door repeats kill and hole repeats dark.
        Assert.Equal(theme.killColor, theme.doorColor);
        Assert.Equal(Hex("#7cc8ff"), theme.waterColor);
        Assert.Equal(theme.darkColor, theme.holeColor);
    }

    [Theory]
    [InlineData("06")]
    [InlineData("")]
    [InlineData("5")]
    public void An_unknown_id_gets_the_last_palette(string id) =>
        Assert.Equal(ThemePalettes.ForId("05"), ThemePalettes.ForId(id));

    [Theory]
    [InlineData("#000000,#111111,#222222,#333333", true)]            // four entries
    [InlineData("", true)]
    [InlineData("#000000,#111111,#222222,#333333,#444444,#zz", false)] // a sixth entry is never read
    public void A_short_palette_falls_back_to_01_and_extra_entries_are_ignored(string palette, bool fallsBack)
    {
        var theme = new Theme(palette);

        // Four entries are one too few, so dark is 01's #ffc301 and not the given #222222. With
        // six, the third entry becomes dark, the fifth water, and the unparsable #zz does no harm.
        Color expectedDark = fallsBack ? Hex("#ffc301") : Hex("#222222");
        Assert.Equal(expectedDark, theme.darkColor);
        Assert.Equal(fallsBack ? Hex("#7cc8ff") : Hex("#444444"), theme.waterColor);
    }

    [Fact]
    public void A_palette_with_a_bad_entry_fails_naming_that_entry()
    {
        // Five entries are enough to avoid the fallback to 01, so parsing reaches the third one,
        // which has only four hex digits.
        var e = Assert.Throws<FormatException>(() => new Theme("#ffffff,#ff1c7d,#ffc3,#fff310,#7cc8ff"));

        Assert.Contains("'#ffc3'", e.Message, StringComparison.Ordinal);
    }
}
