using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

/// <summary>The icons painted in code: each has its marks where the eye looks for them, and on and off differ there.</summary>
public sealed class IconArtTests
{
    private static byte Alpha(Sprite sprite, float x, float y)
    {
        SpritePixels p = sprite.Pixels!;
        return p.AlphaAt((int)(x * p.Width), (int)(y * p.Height));
    }

    public static TheoryData<string, float, float, bool> Marks => new()
    {
        { "SoundOn", 0.3f, 0.5f, true },   // the speaker
        { "SoundOn", 0.8f, 0.5f, true },   // the outer wave
        { "SoundOn", 0.66f, 0.5f, true },  // the inner wave
        { "SoundOff", 0.66f, 0.5f, false }, // no wave there
        { "SoundOff", 0.74f, 0.36f, false }, // between the arms of the cross
        { "SoundOff", 0.74f, 0.5f, true }, // the cross's middle
        { "VibrateOn", 0.12f, 0.5f, true },
        { "VibrateOff", 0.12f, 0.5f, false },
        { "Gear", 0.5f, 0.5f, false },     // the hole in the middle
        { "Gear", 0.5f, 0.3f, true },      // the ring
        { "Gear", 0.5f, 0.1f, true },      // a tooth straight up
        { "Video", 0.36f, 0.5f, false },   // the play mark cut out of the body
        { "Video", 0.15f, 0.5f, true },
        { "Star", 0.5f, 0.55f, true },
        { "Star", 0.05f, 0.95f, false },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Each_icon_has_its_marks_in_place(string icon, float x, float y, bool inked)
    {
        Sprite sprite = icon switch
        {
            "SoundOn" => IconArt.SoundOn,
            "SoundOff" => IconArt.SoundOff,
            "VibrateOn" => IconArt.VibrateOn,
            "VibrateOff" => IconArt.VibrateOff,
            "Gear" => IconArt.Gear,
            "Video" => IconArt.Video,
            _ => IconArt.Star,
        };
        Assert.Equal(SpriteKind.Pixels, sprite.Kind);
        byte a = Alpha(sprite, x, y);
        Assert.True(inked ? a > 200 : a < 40, $"{icon} at ({x}, {y}) has alpha {a}");
    }

    [Fact]
    public void Icons_are_painted_once_and_shared()
    {
        Assert.Same(IconArt.Gear, IconArt.Gear);
        Assert.NotSame(IconArt.SoundOn, IconArt.SoundOff);
    }
}
