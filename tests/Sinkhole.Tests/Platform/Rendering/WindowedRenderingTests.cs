using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Tests.Support;
using Color = Sinkhole.Platform.Core.Color;
using Material = Sinkhole.Platform.Rendering.Material;

namespace Sinkhole.Tests.Platform.Rendering;

/// <summary>Draws a small scene in a real window and reads the picture back.</summary>
public sealed class WindowedRenderingTests : IDisposable
{
    private static readonly Color Floor = Color.FromBytes(0xE8, 0xEC, 0xF8);
    private static readonly Color Red = Color.FromBytes(0xE0, 0x30, 0x30);
    private static readonly Color Blue = Color.FromBytes(0x30, 0x50, 0xE0);
    private readonly string _png = Path.Combine(Path.GetTempPath(), $"sinkhole-render-{Guid.NewGuid():N}.png");

    public WindowedRenderingTests() => ProcessState.Reset();

    public void Dispose()
    {
        if (File.Exists(_png))
            File.Delete(_png);
    }

    [NeedsDisplayFact]
    public void Scene_IsDrawnLitUnmirroredAndWhereTheCameraMathSays()
    {
        Camera camera = LookingDown();
        Add(MeshKind.Quad, Floor, Vector3.Zero, new Vector3(4f, 1f, 4f));
        // The box is sized by its mesh scale alone.
        Add(MeshKind.Box, Red, new Vector3(-1f, 0.3f, 0f), Vector3.One).MeshScale = new Vector3(0.6f);
        Add(MeshKind.Sphere, Blue, new Vector3(1f, 0.3f, 0f), new Vector3(0.6f));
        Add(MeshKind.Cylinder, Red, new Vector3(0f, 0.3f, 1f), new Vector3(0.4f, 0.3f, 0.4f));
        Add(MeshKind.Capsule, Blue, new Vector3(0f, 0.3f, -0.8f), new Vector3(0.3f), new Vector3(0f, 0f, 90f));

        Image image = WindowPicture.Take(_png);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            Assert.True(LuminanceVariance(image) > 200f, "the picture is nearly blank");

            // +x is on the right: the red box (x = -1) left of the middle, the blue sphere (x = +1) right of it,
            // each at the pixel the camera conversion predicts.
            Vector3 box = camera.WorldToScreenPoint(new Vector3(-1f, 0.6f, 0f));
            Vector3 sphere = camera.WorldToScreenPoint(new Vector3(1f, 0.3f, 0f));
            Assert.True(box.X < 270f && sphere.X > 270f);
            AssertHue(Pixel(image, box), red: true);
            AssertHue(Pixel(image, sphere), red: false);

            // Lit solid shapes: the box's top faces the light more than its front, so the two differ in brightness.
            Raylib_cs.Color top = Pixel(image, camera.WorldToScreenPoint(new Vector3(-1f, 0.6f, 0.05f)));
            Raylib_cs.Color front = Pixel(image, camera.WorldToScreenPoint(new Vector3(-1f, 0.3f, -0.3f)));
            Assert.True(Math.Abs(top.R - front.R) > 15, $"top {top} and front {front} of the box look the same");
            // The sphere is shaded round: its lit upper-left side is brighter than its lower-right.
            Raylib_cs.Color lit = Pixel(image, camera.WorldToScreenPoint(new Vector3(0.85f, 0.5f, -0.1f)));
            Raylib_cs.Color shade = Pixel(image, camera.WorldToScreenPoint(new Vector3(1.2f, 0.15f, -0.15f)));
            Assert.True(lit.B > shade.B + 15, $"sphere lit side {lit} not brighter than its shade {shade}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [NeedsDisplayFact]
    public void A_wide_window_shows_the_view_in_its_middle_and_the_scene_on_either_side_under_a_veil_over_the_whole_window()
    {
        Camera camera = LookingDown();
        Add(MeshKind.Quad, Floor, Vector3.Zero, new Vector3(30f, 1f, 30f));
        Add(MeshKind.Box, Red, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f));
        // Well beyond the portrait view's right edge at that depth.
        Add(MeshKind.Sphere, Blue, new Vector3(3f, 0.3f, 0f), new Vector3(0.6f));
        var canvas = new SceneObject("Canvas").AddComponent<Sinkhole.Platform.UI.Canvas>();
        var veil = new SceneObject("Veil", canvas.Transform);
        veil.AddComponent<Sinkhole.Platform.UI.RectTransform>(r => r.Stretch());
        veil.AddComponent<Sinkhole.Platform.UI.Image>(i => i.Color = new Color(0f, 0f, 0f, 0.5f));

        Image image = WindowPicture.Take(_png, 1280, 720);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.Equal((405, 720, 437), (Screen.Width, Screen.Height, Screen.ViewX));
            // The camera's conversions stay in the view; beside it they carry on at the same scale.
            Vector3 box = camera.WorldToScreenPoint(new Vector3(0f, 0.6f, 0f)) + new Vector3(Screen.ViewX, 0f, 0f);
            Vector3 sphere = camera.WorldToScreenPoint(new Vector3(3f, 0.3f, 0f)) + new Vector3(Screen.ViewX, 0f, 0f);
            Assert.InRange(sphere.X, Screen.ViewX + Screen.Width + 20f, 1260f);
            AssertHue(Pixel(image, box), red: true);
            AssertHue(Pixel(image, sphere), red: false);
            // The veil dims the floor beside the view as much as in it.
            Raylib_cs.Color inView = Pixel(image, new Vector3(640f, 40f, 0f));
            Raylib_cs.Color beside = Pixel(image, new Vector3(120f, 40f, 0f));
            Assert.True(inView.R < 140 && beside.R < 140, $"floor in the view {inView}, beside it {beside}: not under the veil");
            Assert.InRange(beside.R - inView.R, -12, 12);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [NeedsDisplayFact]
    public void Box_and_cylinder_edges_lean_into_light_and_shade_and_a_ground_background_is_the_colour_the_ground_is_drawn()
    {
        Camera camera = LookingDown();
        var sea = new Material("Sea", Color.FromBytes(0x7C, 0xC8, 0xFF));
        camera.GroundBackground = sea;
        WindowPicture.Add(MeshKind.Quad, Color.White, new Vector3(1.2f, 0f, 0f), Vector3.One, material: sea);
        Add(MeshKind.Box, Red, new Vector3(-0.8f, 0.3f, 0f), new Vector3(0.6f));
        Add(MeshKind.Cylinder, Red, new Vector3(0.2f, 0.25f, 0f), new Vector3(0.5f, 0.25f, 0.5f));

        Image image = WindowPicture.Take(_png);
        try
        {
            // The light comes from above and in front: the top's far edge turns away from it, its middle does not.
            Raylib_cs.Color middle = Pixel(image, camera.WorldToScreenPoint(new Vector3(-0.8f, 0.6f, 0f)));
            Raylib_cs.Color farEdge = Pixel(image, camera.WorldToScreenPoint(new Vector3(-0.8f, 0.6f, 0.295f)));
            Assert.True(farEdge.R + 25 < middle.R, $"top middle {middle}, far edge {farEdge}: no rounded edge");
            Raylib_cs.Color cap = Pixel(image, camera.WorldToScreenPoint(new Vector3(0.2f, 0.5f, 0f)));
            Raylib_cs.Color capRim = Pixel(image, camera.WorldToScreenPoint(new Vector3(0.2f, 0.5f, 0.245f)));
            Assert.True(capRim.R + 25 < cap.R, $"cylinder cap {cap}, its far rim {capRim}: no rounded edge");
            // The drawn ground and the background around it are one colour.
            Raylib_cs.Color drawn = Pixel(image, camera.WorldToScreenPoint(new Vector3(1.2f, 0f, 0f)));
            Raylib_cs.Color behind = Pixel(image, camera.WorldToScreenPoint(new Vector3(0.2f, 0f, 1.2f)));
            Assert.True(Math.Abs(drawn.R - behind.R) <= 2, $"ground drawn {drawn}, background {behind}");
            Assert.InRange(drawn.G - behind.G, -2, 2);
            Assert.InRange(drawn.B - behind.B, -2, 2);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [NeedsDisplayFact]
    public void Every_shape_draws_in_every_shading_so_each_build_of_the_lit_shader_compiles()
    {
        Camera camera = LookingDown();
        using var log = new LogCapture();
        MeshKind[] shapes = [MeshKind.Box, MeshKind.Cylinder, MeshKind.Sphere, MeshKind.Capsule];
        var spots = new List<(Vector3 At, string What)>();
        for (int row = 0; row < 4; row++)
        {
            // Plain, striped, stretched unevenly (curved shapes take the stretched build), stretched and striped.
            bool striped = row % 2 == 1, stretched = row >= 2;
            for (int i = 0; i < shapes.Length; i++)
            {
                var at = new Vector3(-0.75f + 0.5f * i, 0.2f, -0.9f + 0.6f * row);
                Vector3 scale = stretched ? new Vector3(0.4f, 0.2f, 0.25f) : new Vector3(0.3f, 0.2f, 0.3f);
                MeshRenderer r = Add(shapes[i], Red, at, scale);
                r.Material!.Striped = striped;
                spots.Add((at + new Vector3(0f, shapes[i] == MeshKind.Box ? 0.12f : 0.1f, 0f), $"{shapes[i]} striped {striped} stretched {stretched}"));
            }
        }

        Image image = WindowPicture.Take(_png);
        try
        {
            Assert.DoesNotContain(log.Problems, p => p.Contains("shader", StringComparison.OrdinalIgnoreCase));
            foreach ((Vector3 at, string what) in spots)
            {
                Vector3 screen = camera.WorldToScreenPoint(at);
                Raylib_cs.Color c = Pixel(image, screen);
                // Red, lit or in a dark band, never the blue background or a grey of the default shader.
                Assert.True(c.R > c.G + 15 && c.R > c.B + 15, $"{what} at {screen}: {c} is not the shape's red");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A camera 3.2 up and 3.2 back from the origin, looking down at 45 degrees.</summary>
    private static Camera LookingDown()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3.2f, -3.2f);
        cameraObject.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        return cameraObject.AddComponent<Camera>();
    }

    private static MeshRenderer Add(MeshKind kind, Color color, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        WindowPicture.Add(kind, color, position, scale, euler);

    private static Raylib_cs.Color Pixel(Image image, Vector3 screen) => WindowPicture.Pixel(image, screen);

    private static void AssertHue(Raylib_cs.Color c, bool red)
    {
        bool isRed = c.R > c.B + 40;
        bool isBlue = c.B > c.R + 40;
        Assert.True(red ? isRed : isBlue, $"expected {(red ? "red" : "blue")}, got {c}");
    }

    private static float LuminanceVariance(Image image)
    {
        double sum = 0, sumSquares = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
                double l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                sum += l;
                sumSquares += l * l;
                n++;
            }
        }
        double mean = sum / n;
        return (float)(sumSquares / n - mean * mean);
    }
}
