using System.Numerics;
using Jitter2.LinearMath;

namespace Sinkhole.Platform.Physics;

/// <summary>All conversions between the engine's math types and the physics library's live here.</summary>
internal static class JitterConversion
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The 3x3 linear part of a row-vector matrix (p' = p * M) as the library's column-vector matrix (p' = M * p).
    /// </summary>
    public static JMatrix LinearToJitter(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);
}
