/*
 * Checks the generated meshes as geometry: size, winding, normals, closed surfaces and how their
 * faces appear through a camera. Triangle fetches the corners of one triangle through the index
 * list, and most tests loop over all triangles with it. The winding rule links the tests:
 * triangles run clockwise seen from outside, which the camera test uses to find the outward side
 * before it checks that they come out counter-clockwise on screen.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Tests.Platform.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<MeshKind> AllKinds => [.. Enum.GetValues<MeshKind>()];

    /// <summary>
    /// The flat kinds are left out: a disc, quad or ring has an open rim, so its edges cannot pair
    /// up.
    /// </summary>
    public static TheoryData<MeshKind> ClosedKinds => [MeshKind.Box, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Capsule];

    [Theory]
    [InlineData(MeshKind.Box, 1f, 1f, 1f)]
    [InlineData(MeshKind.Sphere, 1f, 1f, 1f)]
    [InlineData(MeshKind.Cylinder, 1f, 2f, 1f)]
    [InlineData(MeshKind.Capsule, 1f, 2f, 1f)]
    [InlineData(MeshKind.Disc, 1f, 0f, 1f)]
    [InlineData(MeshKind.Quad, 1f, 0f, 1f)]
    [InlineData(MeshKind.Ring, 1f, 0f, 1f)]
    public void Shapes_HaveTheirDocumentedSize_CentredOnTheOrigin(MeshKind kind, float x, float y, float z)
    {
        MeshData mesh = MeshBuilder.Build(kind);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(x, max.X - min.X, 3);
        Assert.Equal(y, max.Y - min.Y, 3);
        Assert.Equal(z, max.Z - min.Z, 3);
        // The sum of max and min is twice the centre of the bounding box, so it must be zero.
        Assert.Equal(0f, (max + min).Length(), 3);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void FrontFaces_AreWoundClockwiseSeenFromOutside_WithUnitNormals(MeshKind kind)
    {
        MeshData mesh = MeshBuilder.Build(kind);
        Assert.True(mesh.TriangleCount > 0);
        foreach (Vector3 n in mesh.Normals)
            Assert.Equal(1f, n.Length(), 4);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Triangle(mesh, t);
            // With b - a and c - a as its factors the cross product points inwards for this
            // winding, so its dot product with the stored normal has to be negative.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normal = mesh.Normals[mesh.Indices[3 * t]];
            Assert.True(Vector3.Dot(face, normal) < 0f, $"{kind} triangle {t} is wound the wrong way");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedKinds))]
    public void ClosedShapes_AreWatertight_WithOutwardNormals(MeshKind kind)
    {
        MeshData mesh = MeshBuilder.Build(kind);
        // Every edge, taken by position (seams duplicate vertices), is used once in each direction.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Triangle(mesh, t);
            foreach ((Vector3 from, Vector3 to) in (ReadOnlySpan<(Vector3, Vector3)>)[(a, b), (b, c), (c, a)])
            {
                // Rounding lets vertices that differ only by float noise across a seam count as
                // one point.
                var key = (Round(from), Round(to));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // On a closed surface two neighbouring triangles share an edge and run along it in
        // opposite directions. A count of 2 means a doubled or flipped triangle, and a missing
        // reverse edge means a hole.
        foreach (((Vector3 from, Vector3 to), int count) in edges)
            Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{kind}: open or doubled edge {from} -> {to}");

        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            Vector3 p = mesh.Positions[i];
            // The nearest point of the shape's core (a segment on the y axis) lies inside it.
            float coreHalf = kind switch { MeshKind.Capsule => 0.5f, MeshKind.Cylinder => 0.99f, _ => 0f };
            // For the capsule the segment ends at the centres of its round caps. The cylinder's
            // stops at 0.99, short of its caps at 1: a cap normal then gives 0.01, where a segment
            // reaching the cap would give 0 and fail.
            Vector3 core = new(0f, Math.Clamp(p.Y, -coreHalf, coreHalf), 0f);
            Assert.True(Vector3.Dot(mesh.Normals[i], p - core) > 0f, $"{kind} normal {i} points inwards");
        }
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.5f)]
    public void Ring_HasTheRequestedInnerDiameter(float inner)
    {
        MeshData mesh = MeshBuilder.Build(MeshKind.Ring, inner);
        // Distance is measured in the XZ plane from the axis, so an inner diameter of 0.8 must
        // give 0.4.
        float smallest = mesh.Positions.Min(p => new Vector2(p.X, p.Z).Length());
        Assert.Equal(inner / 2f, smallest, 3);
        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void FacesTowardsTheCamera_AreCounterClockwiseOnScreen_SoTheGpuKeepsThem()
    {
        ProcessState.Reset();
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0.6f, 1.8f, -3f);
        obj.Transform.EulerAngles = new Vector3(30f, -10f, 0f);
        Camera camera = obj.AddComponent<Camera>();

        foreach (MeshKind kind in Enum.GetValues<MeshKind>())
        {
            MeshData mesh = MeshBuilder.Build(kind);
            int facing = 0;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                (Vector3 a, Vector3 b, Vector3 c) = Triangle(mesh, t);
                // The outward side of the flat triangle (clockwise from outside, as checked above).
                Vector3 outward = Vector3.Normalize(-Vector3.Cross(b - a, c - a));
                Vector3 toTriangle = Vector3.Normalize((a + b + c) / 3f - obj.Transform.Position);
                // Both vectors have unit length, so this keeps triangles that clearly face the
                // camera; nearly edge-on ones have almost no area on screen, and rounding could
                // flip their sign.
                if (Vector3.Dot(outward, toTriangle) > -1e-2f)
                    continue; // turned away from the camera, or seen edge-on
                Vector3 sa = camera.WorldToScreenPoint(a), sb = camera.WorldToScreenPoint(b), sc = camera.WorldToScreenPoint(c);
                // Twice the signed area of the triangle on screen. With Y pointing up, a positive
                // value means counter-clockwise: (0,0), (1,0), (0,1) gives 1.
                float signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
                Assert.True(signedArea > 0f, $"{kind} triangle {t} faces the camera but is clockwise on screen");
                facing++;
            }
            // Without this check a mesh whose triangles were all skipped would pass.
            Assert.True(facing > 0, $"{kind}: no triangle faced the camera");
        }
    }

    private static (Vector3, Vector3, Vector3) Triangle(MeshData mesh, int t) =>
        (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);

    /// <summary>
    /// Adding 0f turns a negative zero into a positive one: -0.00001 rounds to -0 and becomes 0,
    /// the same value as a point just above zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
