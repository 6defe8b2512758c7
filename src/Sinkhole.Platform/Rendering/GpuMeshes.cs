/*
 * Builds a mesh on the CPU when its key is first requested, uploads it, then serves the cached
 * struct until Dispose unloads them all.
 */
using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Platform.Rendering;

/// <summary>The built-in shapes uploaded to the GPU on first use, one per shape (and per ring inner size). Needs a window.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<(MeshKind Kind, int RingMilli), Mesh> _meshes = [];

    public Mesh Get(MeshKind kind, int ringMilli)
    {
        if (_meshes.TryGetValue((kind, ringMilli), out Mesh mesh))
            return mesh;
        // Thousandths become a fraction, so 250 gives 0.25; the integer is part of the key
        // whatever the kind.
        mesh = Upload(MeshBuilder.Build(kind, ringMilli / 1000f));
        _meshes[(kind, ringMilli)] = mesh;
        return mesh;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in _meshes.Values)
            Raylib.UnloadMesh(mesh);
        // Emptied so that a second Dispose unloads nothing twice.
        _meshes.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Colors.AsSpan().CopyTo(mesh.ColorsAs<byte>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        // Writes the GPU ids into this local struct, so it must run before the return copies it.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
