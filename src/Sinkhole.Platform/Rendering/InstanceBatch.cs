using System.Numerics;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// What one instanced draw call shares: the shape, its ring size, the shading, see-through drawing, the draw order,
/// depth-only drawing, whether normals need the stretched shader, whether the instances cast shadows, and whether
/// they carry the striped marking.
/// </summary>
internal readonly record struct BatchKey(
    MeshKind Mesh, int RingMilli, bool Unlit, bool Transparent, int Order = 0, bool DepthOnly = false, bool Stretched = false, bool CastsShadow = false,
    bool Striped = false)
{
    /// <summary>The key in one number, for the per-renderer lookup (hashing nine fields costs more than the rest of a renderer).</summary>
    public ulong Code => Pack(Mesh, RingMilli, Order, CastsShadow) | FrameBits(Unlit, Transparent, DepthOnly, Stretched, Striped);

    /// <summary>The parts a renderer's own settings decide (kept on it as <see cref="MeshRenderer.KeyBits"/>).</summary>
    public static ulong Pack(MeshKind mesh, int ringMilli, int order, bool castsShadow)
    {
        ulong code = (ulong)(byte)mesh;
        code |= (ulong)(ringMilli & 0xFFFF) << 8;
        code |= (ulong)(ushort)Math.Clamp(order + 32768, 0, 65535) << 24;
        code |= (castsShadow ? 1UL : 0UL) << 44;
        return code;
    }

    /// <summary>The bits the material and the frame decide, added to a renderer's own <see cref="MeshRenderer.KeyBits"/>.</summary>
    public static ulong FrameBits(bool unlit, bool transparent, bool depthOnly, bool stretched, bool striped) =>
        ((unlit ? 1UL : 0UL) << 40) | ((transparent ? 1UL : 0UL) << 41) | ((depthOnly ? 1UL : 0UL) << 42)
        | ((stretched ? 1UL : 0UL) << 43) | ((striped ? 1UL : 0UL) << 45);
}

/// <summary>
/// The instance matrices of one draw call, each with the renderer it belongs to (none for confetti). A renderer
/// keeps its place from frame to frame (see <see cref="MeshRenderer.Slot"/>), so only what changed is written;
/// removal moves the last instance into the gap. The arrays only ever grow.
/// </summary>
internal sealed class InstanceBatch(BatchKey key)
{
    private Matrix4x4[] _matrices = new Matrix4x4[64];
    private MeshRenderer?[] _owners = new MeshRenderer?[64];

    public BatchKey Key { get; } = key;
    public int Count { get; private set; }
    public Matrix4x4[] Matrices => _matrices;

    /// <summary>Empties the batch. The renderers' own marks are the caller's to reset (they may lie in another renderer's batches by now).</summary>
    public void Clear()
    {
        Array.Clear(_owners, 0, Count);
        Count = 0;
    }

    public void Add(in Matrix4x4 instance, MeshRenderer? owner = null)
    {
        if (Count == _matrices.Length)
        {
            Array.Resize(ref _matrices, _matrices.Length * 2);
            Array.Resize(ref _owners, _owners.Length * 2);
        }
        if (owner is not null)
        {
            owner.Slot = this;
            owner.SlotIndex = Count;
        }
        _owners[Count] = owner;
        _matrices[Count++] = instance;
    }

    public void Set(int index, in Matrix4x4 instance) => _matrices[index] = instance;

    /// <summary>Takes the instance at <paramref name="index"/> out; the last one moves into its place.</summary>
    public void RemoveAt(int index)
    {
        if (_owners[index] is { } owner)
            owner.Slot = null;
        int last = --Count;
        if (index != last)
        {
            _matrices[index] = _matrices[last];
            MeshRenderer? moved = _owners[last];
            _owners[index] = moved;
            if (moved is not null)
                moved.SlotIndex = index;
        }
        _owners[last] = null;
    }
}
