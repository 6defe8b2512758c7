/*
 * Builds a chain from a tiny 4 x 4 RGBA image and compares every byte. Levels lie one after
 * another, largest first: 64, 16 and 4 bytes.
 */
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Platform.UI;

public sealed class MipChainTests
{
    [Fact]
    public void Each_level_is_the_rounded_average_of_the_two_by_two_above_it_down_to_one_pixel()
    {
        // 4 x 4: the left half opaque white, the right half clear; one red pixel at the top left.
        byte[] rgba = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 2; x++)
                rgba.AsSpan(((y * 4) + x) * 4, 4).Fill(255);
        }
        // Clears green and blue of the first pixel, so its block averages 765 / 4 = 191.25, stored
        // as 191.
        rgba[1] = rgba[2] = 0;

        (byte[] levels, int count) = MipChain.Build(rgba, 4);

        Assert.Equal(3, count);
        Assert.Equal(4 * 4 * 4 + 2 * 2 * 4 + 4, levels.Length);
        Assert.Equal(rgba, levels[..64]);
        Assert.Equal(new byte[] { 255, 191, 191, 255, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0 }, levels[64..80]);
        // 127.5 gives 128 and 111.5 gives 112, so truncating would fail.
        Assert.Equal(new byte[] { 128, 112, 112, 128 }, levels[80..]);
    }
}
