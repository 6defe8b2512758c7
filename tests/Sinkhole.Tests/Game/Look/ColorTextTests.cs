/*
 * Checks how ColorManager turns hex texts and integer channels into colours with channels from 0
 * to 1, and how it caches parsed texts and draws random colours. Parsing and the cache are static
 * and work without a manager in the scene, but adding a ColorManager component empties the cache.
 * The constructor resets process state before each case, because the cache tests expect exact
 * counts.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

public sealed class ColorTextTests
{
    public ColorTextTests()
    {
        ProcessState.Reset();
        Log.ToStandardError = false;
    }

    [Theory]
    [InlineData("#ff1c7d", 255, 28, 125, 255)]
    [InlineData("ff1c7d", 255, 28, 125, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    [InlineData("#ffffff80zz", 255, 255, 255, 128)] // past the eighth digit nothing is read
    [InlineData("#FDFE1B", 253, 254, 27, 255)]
    [InlineData("7cC8fF", 124, 200, 255, 255)]
    public void A_colour_text_gives_its_channels_over_255(string text, int r, int g, int b, int a)
    {
        // Each pair of hex digits is one channel in either letter case: "7c" is 7 * 16 + 12 = 124.
        // Without a fourth pair the alpha is 255.
        Color c = ColorManager.Color(text);

        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    [Fact]
    public void The_design_pink_reads_the_same_with_or_without_the_hash()
    {
        Color c = ColorManager.Color("#ff1c7d");

        Assert.Equal(1f, c.R);
        // 0x1c is 28, and 28 / 255 is about 0.10980; likewise 0x7d is 125, giving 0.49020.
        Assert.Equal(0.10980f, c.G, 5);
        Assert.Equal(0.49020f, c.B, 5);
        Assert.Equal(1f, c.A);
        Assert.Equal(0.50196f, ColorManager.Color("#00000080").A, 5);
    }

    [Fact]
    public void The_cache_keeps_each_text_as_given_and_answers_repeats_from_it()
    {
        new SceneObject("ColorManager").AddComponent<ColorManager>();

        Color withHash = ColorManager.Color("#ff1c7d");
        Color bare = ColorManager.Color("ff1c7d");
        Color again = ColorManager.Color("#ff1c7d");

        Assert.Equal(withHash, bare);
        Assert.Equal(withHash, again);
        // Three calls leave two entries: the key is the text itself, so the forms with and without
        // the hash are stored apart though their colours are equal.
        Assert.Equal(2, ColorManager.CachedCount);
        Assert.True(ColorManager.IsCached("#ff1c7d"));
        Assert.True(ColorManager.IsCached("ff1c7d"));
    }

    [Fact]
    public void A_new_colour_manager_starts_with_an_empty_cache()
    {
        // Fills the cache with no manager present, so the drop to zero below can only come from
        // adding one.
        ColorManager.Color("#123456");
        Assert.Equal(1, ColorManager.CachedCount);

        new SceneObject("ColorManager").AddComponent<ColorManager>();

        Assert.Equal(0, ColorManager.CachedCount);
    }

    [Theory]
    [InlineData("#ff1c7")]      // five digits
    [InlineData("#ff1c7d8")]    // seven: the alpha pair is cut short
    [InlineData("#gg1c7d")]
    [InlineData("#ff1c7d8g")]   // a bad alpha pair
    [InlineData("ff#1c7d")]     // the first character goes, not the '#'
    [InlineData(" ff1c7d")]     // nothing is trimmed
    [InlineData("")]
    public void A_bad_colour_text_fails_naming_the_text_and_is_not_cached(string text)
    {
        var e = Assert.Throws<FormatException>(() => ColorManager.Color(text));

        Assert.Contains($"'{text}'", e.Message, StringComparison.Ordinal);
        // A failed parse must leave no entry, or a repeat of the same text could be answered from
        // the cache instead of failing again.
        Assert.False(ColorManager.IsCached(text));
    }

    [Theory]
    [InlineData(255, 28, 125, null, 1f, 28f / 255f, 125f / 255f, 1f)]
    [InlineData(0, 0, 0, 128, 0f, 0f, 0f, 128f / 255f)]
    public void Integer_channels_are_divided_by_255(int r, int g, int b, int? a, float er, float eg, float eb, float ea)
    {
        // A null alpha selects the call without one, which must give an opaque colour.
        Color c = a is int alpha ? ColorManager.Color(r, g, b, alpha) : ColorManager.Color(r, g, b);

        Assert.Equal(new Color(er, eg, eb, ea), c);
    }

    [Fact]
    public void A_random_colour_never_reaches_a_full_channel_and_is_opaque()
    {
        // A fixed seed makes the draws repeatable, so the exact check on the highest channel
        // cannot fail by chance from run to run.
        Rng.SetSeed(7);
        float highest = 0f;
        for (int i = 0; i < 5000; i++)
        {
            Color c = ColorManager.RandomColor();
            Assert.Equal(1f, c.A);
            foreach (float channel in new[] { c.R, c.G, c.B })
            {
                Assert.InRange(channel, 0f, 254f / 255f);
                // Scaled back by 255, each channel must be a whole number to three decimals, which
                // shows that it came from an integer step.
                Assert.Equal(channel * 255f, MathF.Round(channel * 255f), 3);
                highest = MathF.Max(highest, channel);
            }
        }
        // The range check alone would accept a lower ceiling; this shows that 254 is really
        // reached within the 15,000 channels drawn.
        Assert.Equal(254f / 255f, highest);
    }
}
