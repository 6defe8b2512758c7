namespace Sinkhole.LevelGenerator;

/// <summary>
/// The playing area in thousandths of a unit (relative to the stage object, y up, z away from the camera),
/// and the hole's reach. All generator geometry is integer thousandths, so the files round nothing.
/// </summary>
public static class StageArea
{
    public const int MinX = -850;
    public const int MaxX = 850;
    public const int MinZ = -450;
    public const int MaxZ = 1600;

    public static Rect Blocks { get; } = new(MinX, MaxX, MinZ, MaxZ);

    // The hole's centre stays a hole radius inside the platform's inner edges (half width 1.0, depth -1.4 to 2.0).
    public const int HoleMinX = -700;
    public const int HoleMaxX = 700;
    public const int HoleMinZ = -1100;
    public const int HoleMaxZ = 1700;
    public const int HoleStartX = 0;
    public const int HoleStartZ = -841;
    public const int HoleRadius = 300;

    /// <summary>Smallest and largest scale component of a block.</summary>
    public const int MinSize = 80;
    public const int MaxSize = 300;

    /// <summary>
    /// Footprint edge to edge, a forbidden block keeps this far from every target: two 0.1 cubes end up
    /// 0.45 apart centre to centre, room for the hole to take the target and miss the forbidden one.
    /// </summary>
    public const int TargetGap = 310;

    /// <summary>However small the two blocks, their centres keep at least this far apart.</summary>
    public const int MinTargetDistance = 450;

    /// <summary>
    /// How far the hole's centre keeps from a forbidden block's footprint: past the opening's rim with a
    /// margin, so steering around it is safe.
    /// </summary>
    public const int HoleGap = 330;

    /// <summary>The hole's centre must get this close to a target's centre to take it.</summary>
    public const int Reach = 150;

    /// <summary>Space between a stacked block and the one under it.</summary>
    public const int StackGap = 2;

    public const int MaxBlocks = 400;
}
