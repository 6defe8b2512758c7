namespace Sinkhole.Platform.UI;

/// <summary>
/// The smaller levels of a square power-of-two RGBA picture, each the 2 x 2 average of the one above, laid one after
/// another after the picture itself as the window library uploads them. Made here because asking the GL driver to
/// make them costs a software renderer some 70 ms at its first use, in the first frame of every launch.
/// </summary>
internal static class MipChain
{
    /// <summary>The picture followed by every smaller level down to 1 x 1, and how many levels that is.</summary>
    public static (byte[] Levels, int Count) Build(ReadOnlySpan<byte> rgba, int size)
    {
        int total = 0, count = 0;
        for (int s = size; s >= 1; s /= 2)
        {
            total += s * s * 4;
            count++;
        }
        var levels = new byte[total];
        rgba[..(size * size * 4)].CopyTo(levels);
        int from = 0, to = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            int above = s * 2;
            for (int y = 0; y < s; y++)
            {
                for (int x = 0; x < s; x++)
                {
                    int a = from + ((y * 2 * above) + (x * 2)) * 4;
                    int b = a + above * 4;
                    int o = to + (y * s + x) * 4;
                    for (int c = 0; c < 4; c++)
                        levels[o + c] = (byte)((levels[a + c] + levels[a + 4 + c] + levels[b + c] + levels[b + 4 + c] + 2) / 4);
                }
            }
            from = to;
            to += s * s * 4;
        }
        return (levels, count);
    }
}
