using System.Numerics;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// A triangle mesh on the CPU: positions, unit normals, a colour per vertex (RGBA bytes that multiply the
/// material's colour; white where a shape has no shading of its own) and 16-bit indices. Front faces are wound
/// clockwise seen from outside (<c>Cross(b - a, c - a)</c> points into the shape), which is what the left-handed
/// view needs for them to reach the GPU counter-clockwise.
/// </summary>
internal sealed class MeshData(Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;

    /// <summary>Four bytes (r, g, b, a) per vertex.</summary>
    public byte[] Colors { get; } = colors;

    public ushort[] Indices { get; } = indices;
    public int TriangleCount => Indices.Length / 3;
}
