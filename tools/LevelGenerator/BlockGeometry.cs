namespace Sinkhole.LevelGenerator;

/// <summary>Overlap and distance tests between blocks: footprints are aligned rectangles or circles, extruded in height.</summary>
public static class BlockGeometry
{
    /// <summary>True when the two blocks share volume; touching is fine.</summary>
    public static bool Overlap(in PlacedBlock a, in PlacedBlock b)
    {
        if (a.Top <= b.Bottom || b.Top <= a.Bottom)
            return false;
        if (a.Shape == 'S' && b.Shape == 'S')
        {
            double r = (a.Sx + b.Sx) / 2.0;
            return DistanceSquared3(a, b) < r * r - 1e-6;
        }
        return FootprintsOverlap(a, b);
    }

    public static bool FootprintsOverlap(in PlacedBlock a, in PlacedBlock b)
    {
        bool aRect = a.IsAxisAlignedBox;
        bool bRect = b.IsAxisAlignedBox;
        if (aRect && bRect)
            return Math.Abs(a.X - b.X) < a.HalfX + b.HalfX - 1e-6 && Math.Abs(a.Z - b.Z) < a.HalfZ + b.HalfZ - 1e-6;
        if (!aRect && !bRect)
        {
            double r = a.FootprintRadius + b.FootprintRadius;
            return HorizontalDistanceSquared(a, b) < r * r - 1e-6;
        }
        PlacedBlock rect = aRect ? a : b;
        PlacedBlock circle = aRect ? b : a;
        double dx = Math.Max(Math.Abs(circle.X - rect.X) - rect.HalfX, 0);
        double dz = Math.Max(Math.Abs(circle.Z - rect.Z) - rect.HalfZ, 0);
        double cr = circle.FootprintRadius;
        return dx * dx + dz * dz < cr * cr - 1e-6;
    }

    public static double HorizontalDistance(in PlacedBlock a, in PlacedBlock b) => Math.Sqrt(HorizontalDistanceSquared(a, b));

    public static double HorizontalDistance(in PlacedBlock a, int x, int z)
    {
        double dx = a.X - x;
        double dz = a.Z - z;
        return Math.Sqrt(dx * dx + dz * dz);
    }

    private static double HorizontalDistanceSquared(in PlacedBlock a, in PlacedBlock b)
    {
        double dx = a.X - b.X;
        double dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static double DistanceSquared3(in PlacedBlock a, in PlacedBlock b)
    {
        double dx = a.X - b.X;
        double dy = a.Y - b.Y;
        double dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>Whether a target and a forbidden block keep the gap that lets the hole take one and spare the other.</summary>
    public static bool KeepsTargetGap(in PlacedBlock target, in PlacedBlock forbidden) =>
        HorizontalDistance(target, forbidden) >= TargetDistance(target, forbidden);

    /// <summary>
    /// The least distance, centre to centre, between a target and a forbidden block: the gap, room for the hole
    /// to wander under the target with its field still clear, and out of reach of the target toppling over.
    /// </summary>
    public static double TargetDistance(in PlacedBlock target, in PlacedBlock forbidden) => Math.Max(
        Math.Max(StageArea.MinTargetDistance, StageArea.TargetGap + target.FootprintRadius + forbidden.FootprintRadius),
        Math.Max(HoleClearance(forbidden) + StageArea.HoleRoom, target.Top + StageArea.ToppleGap + forbidden.FootprintRadius));

    /// <summary>
    /// How far the hole's centre must stay from a forbidden block's centre: the block's half width measured the
    /// way the built-in player measures it, the larger of its two scales across, or the corner of a turned box.
    /// </summary>
    public static double HoleClearance(in PlacedBlock forbidden) =>
        StageArea.HoleGap + Math.Max(Math.Max(forbidden.Sx, forbidden.Sz) / 2.0, forbidden.IsAxisAlignedBox ? 0 : forbidden.FootprintRadius);

    /// <summary>Whether the block's whole footprint lies in the rectangle.</summary>
    public static bool Inside(in PlacedBlock b, Rect r) =>
        b.X - b.HalfX >= r.X0 - 1e-6 && b.X + b.HalfX <= r.X1 + 1e-6 && b.Z - b.HalfZ >= r.Z0 - 1e-6 && b.Z + b.HalfZ <= r.Z1 + 1e-6;
}
