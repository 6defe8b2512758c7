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
    /// 0.5 apart centre to centre, room for the hole to take the target while its field misses the forbidden one
    /// even after the heap has been jostled a little.
    /// </summary>
    public const int TargetGap = 360;

    /// <summary>However small the two blocks, their centres keep at least this far apart.</summary>
    public const int MinTargetDistance = 500;

    /// <summary>A target keeps its own height plus this from a forbidden block's footprint, so a tower that topples
    /// when the hole pulls its base cannot land on one.</summary>
    public const int ToppleGap = 40;

    /// <summary>Radius of the suction field around the opening: any block it touches is pulled in.</summary>
    public const int FieldRadius = 360;

    /// <summary>
    /// How far the hole's centre keeps from a forbidden block, beyond the block's half width: the field's radius
    /// plus the margin at which the built-in player backs off, so the field passes forbidden blocks without
    /// catching them.
    /// </summary>
    public const int HoleGap = FieldRadius + 60;

    /// <summary>
    /// How far past its clearance the hole may wander while it waits under a target (it circles a little to shake
    /// blocks loose), so a target keeps at least the clearance plus this from a forbidden block.
    /// </summary>
    public const int HoleRoom = 80;

    /// <summary>The hole's centre must get this close to a target's centre to take it.</summary>
    public const int Reach = 150;

    /// <summary>Space between a stacked block and the one under it.</summary>
    public const int StackGap = 2;

    public const int MaxBlocks = 400;
}
