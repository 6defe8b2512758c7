using System.Numerics;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// What one instanced draw call shares: the shape, its ring size, the shading, see-through drawing, the draw order,
/// depth-only drawing, whether normals need the stretched shader, whether the instances cast shadows, and whether
/// they carry the striped marking.
/// </summary>
internal readonly record struct BatchKey(
    MeshKind Mesh, int RingMilli, bool Unlit, bool Transparent, int Order = 0, bool DepthOnly = false, bool Stretched = false, bool CastsShadow = false,
    bool Striped = false);

/// <summary>The instance matrices of one draw call, refilled every frame; the array only ever grows.</summary>
internal sealed class InstanceBatch(BatchKey key)
{
    private Matrix4x4[] _matrices = new Matrix4x4[64];

    public BatchKey Key { get; } = key;
    public int Count { get; private set; }
    public Matrix4x4[] Matrices => _matrices;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == _matrices.Length)
            Array.Resize(ref _matrices, _matrices.Length * 2);
        _matrices[Count++] = instance;
    }
}
