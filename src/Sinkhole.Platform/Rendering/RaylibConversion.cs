using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Sinkhole.Platform.Rendering;

/// <summary>Every conversion between the engine's types and raylib's, in one place.</summary>
internal static class RaylibConversion
{
    public static RlColor ToRaylib(Core.Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// raylib reads a Matrix4x4's memory as column-vector maths, System.Numerics builds row-vector matrices:
    /// the same transform is the transpose.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// An instance matrix for the lit shader: the transform (transposed for raylib) with the colour in its bottom
    /// row, which an affine transform leaves unused; the vertex shader reads it back and restores (0, 0, 0, 1).
    /// </summary>
    public static Matrix4x4 ToInstance(Matrix4x4 world, Core.Color color)
    {
        Matrix4x4 m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }
}
