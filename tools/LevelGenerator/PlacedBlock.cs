namespace Sinkhole.LevelGenerator;

/// <summary>
/// One block of a stage in thousandths of a unit: shape letter (B box, S sphere, C cylinder, P capsule),
/// scale, centre, heading in degrees and role. Scale heights are even, so half heights stay whole.
/// </summary>
public readonly record struct PlacedBlock(char Shape, int Sx, int Sy, int Sz, int X, int Y, int Z, int Heading, bool Forbidden)
{
    public int Bottom => Y - Sy / 2;
    public int Top => Y + Sy / 2;

    /// <summary>A box turned off the axes is treated as the circle around it.</summary>
    public bool IsAxisAlignedBox => Shape == 'B' && ((Heading % 90) + 90) % 90 == 0;

    /// <summary>Radius of the circle that holds the footprint.</summary>
    public double FootprintRadius => Shape switch
    {
        'B' => Math.Sqrt((double)Sx * Sx + (double)Sz * Sz) / 2.0,
        'P' => Sx / 4.0,
        _ => Sx / 2.0,
    };

    /// <summary>Half the footprint's extent along x: the box's own for aligned boxes, else the circle's.</summary>
    public double HalfX => IsAxisAlignedBox ? (IsQuarterTurned ? Sz : Sx) / 2.0 : FootprintRadius;

    public double HalfZ => IsAxisAlignedBox ? (IsQuarterTurned ? Sx : Sz) / 2.0 : FootprintRadius;

    private bool IsQuarterTurned => ((Heading % 180) + 180) % 180 == 90;

    public static PlacedBlock Box(int sx, int sy, int sz, int x, int y, int z, bool forbidden = false, int heading = 0) =>
        new('B', sx, sy, sz, x, y, z, heading, forbidden);

    public static PlacedBlock Sphere(int d, int x, int y, int z, bool forbidden = false) => new('S', d, d, d, x, y, z, 0, forbidden);

    public static PlacedBlock Cylinder(int d, int h, int x, int y, int z, bool forbidden = false, int heading = 0) =>
        new('C', d, h, d, x, y, z, heading, forbidden);

    /// <summary>A capsule of scale s stands s tall and s/2 across.</summary>
    public static PlacedBlock Capsule(int s, int x, int y, int z, bool forbidden = false, int heading = 0) =>
        new('P', s, s, s, x, y, z, heading, forbidden);
}
