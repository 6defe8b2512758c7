using System.Numerics;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Builds the built-in shapes (sizes as in <see cref="MeshKind"/>). Curved surfaces get smooth normals; flat
/// shapes face +y. Needs no window.
/// </summary>
internal static class MeshBuilder
{
    public const int RoundSegments = 32;
    public const int SphereRings = 16;

    public static MeshData Build(MeshKind kind, float ringInner = MeshRenderer.DefaultRingInner) => kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.Sphere => Capsule(0f),
        MeshKind.Cylinder => Cylinder(),
        MeshKind.Capsule => Capsule(0.5f),
        MeshKind.Disc => Annulus(0f),
        MeshKind.Quad => Quad(),
        MeshKind.Ring => Annulus(ringInner * 0.5f),
        MeshKind.Shaft => Shaft(),
        MeshKind.Halo => Halo(ringInner * 0.5f),
        _ => Box(),
    };

    /// <summary>Share of the colour left at the bottom of a <see cref="MeshKind.Shaft"/>.</summary>
    public const float ShaftBottomShade = 0.06f;

    /// <summary>
    /// An open tube of diameter 1 from y 0 down to y -1 seen from inside, closed by a floor at the bottom; the
    /// colour darkens with depth (quickly at first, as light from the opening falls off), so the bottom reads as
    /// far away.
    /// </summary>
    private static MeshData Shaft()
    {
        const int bands = 6;
        var b = new Builder();
        int columns = RoundSegments;
        for (int band = 0; band <= bands; band++)
        {
            float depth = band / (float)bands;
            byte shade = Shade(1f - depth * (2f - depth) * (1f - ShaftBottomShade));
            for (int i = 0; i < columns; i++)
            {
                Vector3 p = OnCircle(i, columns, 0.5f, -depth);
                b.Vertex(p, -Vector3.Normalize(p with { Y = 0f }), shade, shade, shade, 255);
            }
        }
        for (int band = 0; band < bands; band++)
        {
            for (int i = 0; i < columns; i++)
            {
                int j = (i + 1) % columns;
                int a = band * columns;
                int c = (band + 1) * columns;
                b.Quad(a + i, a + j, c + j, c + i);
            }
        }
        byte bottom = Shade(ShaftBottomShade);
        int centre = b.Vertex(new Vector3(0f, -1f, 0f), Vector3.UnitY, bottom, bottom, bottom, 255);
        int first = b.VertexCount;
        for (int i = 0; i < columns; i++)
            b.Vertex(OnCircle(i, columns, 0.5f, -1f), Vector3.UnitY, bottom, bottom, bottom, 255);
        for (int i = 0; i < columns; i++)
            b.Triangle(centre, first + i, first + (i + 1) % columns);
        return b.ToMesh();
    }

    /// <summary>Flat ring facing +y, opaque at its inner edge and fading out to its outer edge.</summary>
    private static MeshData Halo(float innerRadius)
    {
        const int segments = 64;
        var b = new Builder();
        int start = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            b.Vertex(OnCircle(i, segments, innerRadius, 0f), Vector3.UnitY, 255, 255, 255, 255);
            b.Vertex(OnCircle(i, segments, 0.5f, 0f), Vector3.UnitY, 255, 255, 255, 0);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.Quad(start + 2 * i, start + 2 * i + 1, start + 2 * j + 1, start + 2 * j);
        }
        return b.ToMesh();
    }

    private static byte Shade(float share) => (byte)Math.Clamp(MathF.Round(share * 255f), 0f, 255f);

    private static MeshData Box()
    {
        var b = new Builder();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // Two in-face axes; their order only decides the winding, which AddQuad fixes against the normal.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            b.AddQuad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
        return b.ToMesh();
    }

    private static MeshData Quad()
    {
        var b = new Builder();
        b.AddQuad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b.ToMesh();
    }

    /// <summary>Flat ring facing +y; an inner radius of 0 gives a disc.</summary>
    private static MeshData Annulus(float innerRadius)
    {
        const int segments = 64;
        var b = new Builder();
        if (innerRadius <= 0f)
        {
            int centre = b.Vertex(Vector3.Zero, Vector3.UnitY);
            int first = b.VertexCount;
            for (int i = 0; i < segments; i++)
                b.Vertex(OnCircle(i, segments, 0.5f, 0f), Vector3.UnitY);
            for (int i = 0; i < segments; i++)
                b.Triangle(centre, first + i, first + (i + 1) % segments);
            return b.ToMesh();
        }

        int start = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            b.Vertex(OnCircle(i, segments, innerRadius, 0f), Vector3.UnitY);
            b.Vertex(OnCircle(i, segments, 0.5f, 0f), Vector3.UnitY);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.Quad(start + 2 * i, start + 2 * i + 1, start + 2 * j + 1, start + 2 * j);
        }
        return b.ToMesh();
    }

    private static MeshData Cylinder()
    {
        var b = new Builder();
        int side = b.VertexCount;
        for (int i = 0; i < RoundSegments; i++)
        {
            Vector3 bottom = OnCircle(i, RoundSegments, 0.5f, -1f);
            Vector3 normal = Vector3.Normalize(bottom with { Y = 0f });
            b.Vertex(bottom, normal);
            b.Vertex(bottom with { Y = 1f }, normal);
        }
        for (int i = 0; i < RoundSegments; i++)
        {
            int j = (i + 1) % RoundSegments;
            b.Quad(side + 2 * i, side + 2 * i + 1, side + 2 * j + 1, side + 2 * j);
        }
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            Vector3 n = new(0f, y, 0f);
            int centre = b.Vertex(n, n);
            int first = b.VertexCount;
            for (int i = 0; i < RoundSegments; i++)
                b.Vertex(OnCircle(i, RoundSegments, 0.5f, y), n);
            for (int i = 0; i < RoundSegments; i++)
                b.Triangle(centre, first + i, first + (i + 1) % RoundSegments);
        }
        return b.ToMesh();
    }

    /// <summary>
    /// A latitude-longitude sphere of radius 0.5 whose two halves are pushed apart by <paramref name="halfGap"/>
    /// along y: 0 gives the sphere, 0.5 the capsule of height 2.
    /// </summary>
    private static MeshData Capsule(float halfGap)
    {
        var b = new Builder();
        int rings = SphereRings;
        // Rings run from the north pole to the south pole; the equator appears twice when the halves are apart,
        // once for each half, so the straight middle gets its own quads.
        var latitudes = new List<(float Angle, float Shift)>();
        for (int r = 0; r <= rings / 2; r++)
            latitudes.Add((MathF.PI * r / rings, halfGap));
        for (int r = rings / 2; r <= rings; r++)
        {
            if (halfGap == 0f && r == rings / 2)
                continue;
            latitudes.Add((MathF.PI * r / rings, -halfGap));
        }

        int columns = RoundSegments + 1;
        foreach ((float angle, float shift) in latitudes)
        {
            float y = MathF.Cos(angle);
            float radius = MathF.Sin(angle);
            for (int s = 0; s < columns; s++)
            {
                float a = MathF.Tau * s / RoundSegments;
                Vector3 n = new(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
                b.Vertex(n * 0.5f + new Vector3(0f, shift, 0f), n);
            }
        }
        for (int r = 0; r < latitudes.Count - 1; r++)
        {
            for (int s = 0; s < RoundSegments; s++)
            {
                int a = r * columns + s;
                int c = (r + 1) * columns + s;
                b.Quad(a, a + 1, c + 1, c);
            }
        }
        return b.ToMesh();
    }

    private static Vector3 OnCircle(int i, int segments, float radius, float y)
    {
        float a = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    /// <summary>Collects vertices and triangles; every triangle is wound to suit its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<byte> _colors = [];
        private readonly List<ushort> _indices = [];

        public int VertexCount => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal) => Vertex(position, normal, 255, 255, 255, 255);

        public int Vertex(Vector3 position, Vector3 normal, byte r, byte g, byte b, byte a)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _colors.Add(r);
            _colors.Add(g);
            _colors.Add(b);
            _colors.Add(a);
            return _positions.Count - 1;
        }

        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = Vertex(a, normal);
            Vertex(b, normal);
            Vertex(c, normal);
            Vertex(d, normal);
            Quad(i, i + 1, i + 2, i + 3);
        }

        /// <summary>Two triangles over a quad whose corners go round its edge in either direction.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 pa = _positions[a];
            Vector3 face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            if (face.LengthSquared() < 1e-14f)
                return; // the poles' zero-area slivers
            Vector3 normal = _normals[a] + _normals[b] + _normals[c];
            // Clockwise seen from outside: the plain cross product points inwards.
            if (Vector3.Dot(face, normal) > 0f)
                (b, c) = (c, b);
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public MeshData ToMesh() => new([.. _positions], [.. _normals], [.. _colors], [.. _indices]);
    }
}
