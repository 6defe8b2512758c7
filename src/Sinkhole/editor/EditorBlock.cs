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
