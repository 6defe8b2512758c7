using System.Numerics;
using Sinkhole.StageFormat;

namespace Sinkhole.Game;

/// <summary>
/// Leaves out the records of a stage whose block would stand inside one built before it: a heap of blocks on one
/// spot costs the physics a contact for every pair in it, so time and memory grow with the square of the heap. A
/// block overlaps another when, on every axis, their centres lie closer than the larger one's half extent (its
/// bounding box, a box's turned by its heading): so one centre lies inside the other's box. Blocks that only touch or lean on
/// each other, as in every shipped stage, stay; and among the blocks kept, only a handful can overlap any one.
/// </summary>
public static class StageOverlaps
{
    /// <summary>The records to build, in order; <paramref name="skipped"/> counts the others.</summary>
    public static List<StageRecord> WithoutOverlaps(List<StageRecord> records, out int skipped)
    {
        var kept = new List<StageRecord>(records.Count);
        var boxes = new List<(Vector3 Center, Vector3 Half)>(records.Count);
        skipped = 0;
        foreach (StageRecord r in records)
        {
            Vector3 half = HalfExtent(r);
            if (Overlaps(r.Position, half, boxes))
            {
                skipped++;
                continue;
            }
            kept.Add(r);
            boxes.Add((r.Position, half));
        }
        return kept;
    }

    private static bool Overlaps(Vector3 center, Vector3 half, List<(Vector3 Center, Vector3 Half)> boxes)
    {
        foreach ((Vector3 c, Vector3 h) in boxes)
        {
            Vector3 d = Vector3.Abs(center - c);
            Vector3 reach = Vector3.Max(half, h);
            if (d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z)
                return true;
        }
        return false;
    }

    /// <summary>Half the block's axis-aligned bounding box in the stage's terms, its heading included.</summary>
    public static Vector3 HalfExtent(StageRecord r)
    {
        Vector3 size = r.Scale;
        int shape = Level.GetShapeIndex(r.Shape);
        // The capsule's collider is half as wide as its scale.
        if (shape == 3)
            size = new Vector3(size.X * 0.5f, size.Y, size.Z * 0.5f);
        // Only a box has corners that its heading turns; the other shapes are round about the vertical.
        if (shape != 0)
            return 0.5f * size;
        float a = r.Heading * (MathF.PI / 180f);
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return 0.5f * new Vector3(c * size.X + s * size.Z, size.Y, s * size.X + c * size.Z);
    }
}
