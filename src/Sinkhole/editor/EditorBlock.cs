using System.Numerics;

namespace Sinkhole.Editor;

/// <summary>
/// One block as the editor holds it: shape letter (B, S, C, P), role, scale, the centre's position on the platform
/// (y up from the floor) and the heading in degrees, as a stage text stores them.
/// </summary>
public readonly record struct EditorBlock(char Shape, bool Target, Vector3 Scale, Vector3 Position, float Heading)
{
    /// <summary>Height of the block's top above the floor.</summary>
    public float Top => Position.Y + Scale.Y / 2f;

    /// <summary>Whether the floor point (x, z) lies under the block's footprint (turned with its heading).</summary>
    public bool Covers(float x, float z)
    {
        float dx = x - Position.X;
        float dz = z - Position.Z;
        // Beyond the footprint's circumscribed circle: no need to turn the point into the block's frame.
        float reach = (Scale.X * Scale.X + Scale.Z * Scale.Z) / 4f;
        if (dx * dx + dz * dz > reach)
            return false;
        if (Shape is 'S' or 'C' or 'P')
        {
            float r = MathF.Max(Scale.X, Scale.Z) / 2f * (Shape == 'P' ? 0.5f : 1f);
            return dx * dx + dz * dz <= r * r;
        }
        float a = Heading * (MathF.PI / 180f);
        float lx = dx * MathF.Cos(a) - dz * MathF.Sin(a);
        float lz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return MathF.Abs(lx) <= Scale.X / 2f && MathF.Abs(lz) <= Scale.Z / 2f;
    }
}
