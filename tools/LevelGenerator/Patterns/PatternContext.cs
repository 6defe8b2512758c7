namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>What every pattern works with: the stage so far, the stage's random source, the preferred block size.</summary>
public sealed class PatternContext(StageBuilder stage, StagePrng rng, int sizeHint, string stageName)
{
    public StageBuilder Stage { get; } = stage;
    public StagePrng Rng { get; } = rng;

    /// <summary>Preferred block width in thousandths: big and few early on, small and many later.</summary>
    public int SizeHint { get; } = sizeHint;

    public string StageName { get; } = stageName;

    /// <summary>An even block size near the hint, within [<paramref name="min"/>, <paramref name="max"/>] and the region's limit.</summary>
    public int Size(Region region, int min = StageArea.MinSize, int max = StageArea.MaxSize, double spread = 0.15)
    {
        int hi = Math.Min(max, region.MaxSize);
        int lo = Math.Min(Math.Max(min, StageArea.MinSize), hi);
        int a = Math.Max(lo, (int)(SizeHint * (1 - spread)));
        int b = Math.Min(hi, (int)(SizeHint * (1 + spread)));
        int s = a > b ? Math.Clamp(SizeHint, lo, hi) : Rng.Even(a, b);
        return Math.Clamp(s, lo, hi) & ~1;
    }
}
