namespace Sinkhole.UI;

/// <summary>The win card's line under the title, by the stars earned, varied from level to level.</summary>
public static class WinLines
{
    private static readonly string[][] ByStars =
    [
        ["Cleared! A quicker route earns more stars.", "Done! Can you sink them faster?", "Every white block sunk. Well played!"],
        ["Nicely done. Every white block sunk!", "Smooth sinking!", "Great clearing!"],
        ["Lightning fast. Brilliant!", "Every block sunk in record time!", "Flawless and fast!"],
    ];

    public static string For(int stars, int level)
    {
        string[] lines = ByStars[Math.Clamp(stars, 1, 3) - 1];
        return lines[(int)((uint)level % (uint)lines.Length)];
    }
}
