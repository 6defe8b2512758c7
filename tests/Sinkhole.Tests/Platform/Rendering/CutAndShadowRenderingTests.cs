using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Tests.Support;
using Color = Sinkhole.Platform.Core.Color;
using Material = Sinkhole.Platform.Rendering.Material;

namespace Sinkhole.Tests.Platform.Rendering;

/// <summary>
/// A depth-only cut opens a floor drawn after it, so what lies under the cut stays in view while the rest of the
/// floor still hides what is under it; shadow casters darken the ground beside them once the scene turns shadows on.
/// </summary>
public sealed class CutAndShadowRenderingTests : IDisposable
{
    private static readonly Color FloorColor = Color.FromBytes(0xE8, 0xEC, 0xF8);
    private static readonly Color Red = Color.FromBytes(0xE0, 0x30, 0x30);
    private readonly string _png = Path.Combine(Path.GetTempPath(), $"sinkhole-cut-{Guid.NewGuid():N}.png");

    public CutAndShadowRenderingTests() => ProcessState.Reset();

    public void Dispose()
    {
        if (File.Exists(_png))
            File.Delete(_png);
    }

    [NeedsDisplayFact]
    public void The_cut_shows_what_is_under_it_and_casters_shade_the_ground_beside_them()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3.2f, -3.2f);
        cameraObject.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        Lighting.Direction = new Vector3(0f, -1f, -0.4f);
        Lighting.ShadowStrength = 0.6f;

        Add(MeshKind.Box, FloorColor, new Vector3(0f, -0.2f, 0f), new Vector3(4f, 0.4f, 4f)).Order = 2;
        Add(MeshKind.Disc, Color.White, new Vector3(0f, 0.004f, 0f), new Vector3(0.8f, 1f, 0.8f), new Material("Cut", Color.White) { DepthOnly = true }).Order = 1;
        // Two red boxes under the floor: one under the cut, one beside it.
        Add(MeshKind.Box, Red, new Vector3(0f, -0.15f, 0f), new Vector3(0.2f));
        Add(MeshKind.Box, Red, new Vector3(1.2f, -0.15f, 0f), new Vector3(0.2f));
        // Two boxes on the floor, only the left one casting a shadow (towards the camera with this light).
        Add(MeshKind.Box, FloorColor, new Vector3(-1.2f, 0.1f, 1f), new Vector3(0.2f)).CastsShadow = true;
        Add(MeshKind.Box, FloorColor, new Vector3(1.2f, 0.1f, 1f), new Vector3(0.2f));

        Image image = WindowPicture.Take(_png);
        try
        {
            Raylib_cs.Color underCut = Pixel(image, camera.WorldToScreenPoint(new Vector3(0f, -0.05f, 0f)));
            Raylib_cs.Color besideCut = Pixel(image, camera.WorldToScreenPoint(new Vector3(1.2f, 0f, 0f)));
            Assert.True(underCut.R > underCut.B + 60, $"the box under the cut is not seen: {underCut}");
            Assert.True(Math.Abs(besideCut.R - besideCut.B) < 40, $"the floor beside the cut lets the box under it show: {besideCut}");

            // Just in front of each box on the floor: the caster's side is darker than the other's.
            Raylib_cs.Color shaded = Pixel(image, camera.WorldToScreenPoint(new Vector3(-1.2f, 0f, 0.86f)));
            Raylib_cs.Color plain = Pixel(image, camera.WorldToScreenPoint(new Vector3(1.2f, 0f, 0.86f)));
            Assert.True(plain.G > shaded.G + 20, $"no shadow beside the caster: {shaded} against {plain}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static MeshRenderer Add(MeshKind kind, Color color, Vector3 position, Vector3 scale, Material? material = null) =>
        WindowPicture.Add(kind, color, position, scale, material: material);

    private static Raylib_cs.Color Pixel(Image image, Vector3 screen) => WindowPicture.Pixel(image, screen);
}
