namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>All target patterns, and the turn in which stages take them as their main feature.</summary>
public static class PatternCatalog
{
    public static readonly IPattern Mosaic = new MosaicPattern();
    public static readonly IPattern Towers = new TowersPattern();
    public static readonly IPattern Walls = new WallPattern();
    public static readonly IPattern SpherePyramids = new SpherePyramidPattern();
    public static readonly IPattern Rings = new RingPattern();
    public static readonly IPattern Heap = new HeapPattern();
    public static readonly IPattern Cylinders = new CylinderPattern();
    public static readonly IPattern Capsules = new CapsulePattern();
    public static readonly IPattern MixedGrid = new MixedGridPattern();
    public static readonly IPattern Ziggurats = new ZigguratPattern();

    public static IReadOnlyList<IPattern> All { get; } =
        [Mosaic, Towers, Walls, SpherePyramids, Rings, Heap, Cylinders, Capsules, MixedGrid, Ziggurats];

    /// <summary>
    /// Main features in turn, each with the one it gives way to when its region is only a strip. Neighbours in
    /// the cycle share neither, so neighbouring stages never open with the same feature; pixel art comes round
    /// most often.
    /// </summary>
    public static IReadOnlyList<(IPattern Main, IPattern InStrip)> MainCycle { get; } =
    [
        (Mosaic, Walls), (Towers, Towers), (SpherePyramids, SpherePyramids), (Rings, Cylinders),
        (Mosaic, Capsules), (Walls, Walls), (Heap, Towers), (Cylinders, Cylinders),
        (Mosaic, Walls), (Capsules, Capsules), (Ziggurats, Towers), (MixedGrid, MixedGrid),
    ];

    /// <summary>Stand-ins when a region's own pattern found too little room.</summary>
    public static IReadOnlyList<IPattern> Fallbacks { get; } = [Towers, MixedGrid, Cylinders, Heap];

    /// <summary>Patterns that suit a strip only a line or two wide.</summary>
    public static IReadOnlyList<IPattern> StripPatterns { get; } = [Walls, Towers, Cylinders, Capsules, MixedGrid, SpherePyramids];
}
