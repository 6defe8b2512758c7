using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;
using Sinkhole.UI;
using Xunit.Abstractions;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.Tests.Game.Desktop;

/// <summary>
/// In a grey picture, forbidden blocks must read apart from the white targets and from the floor in every theme
/// when they are marked: a target and a forbidden cube on the theme's floor, under the game's light, read back.
/// </summary>
public sealed class ReadableRolesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _png = Path.Combine(Path.GetTempPath(), $"sinkhole-roles-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        if (File.Exists(_png))
            File.Delete(_png);
        ProcessState.Reset();
    }

    [NeedsDisplayTheory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    public void Marked_forbidden_blocks_stand_out_in_grey_from_targets_and_floor(string theme)
    {
        (Patch target, Patch forbidden, Patch floor) plain = Measure(theme, marked: false);
        (Patch target, Patch forbidden, Patch floor) marked = Measure(theme, marked: true);
        output.WriteLine($"theme {theme} grey 0..1: target {marked.target}, floor {marked.floor}; forbidden plain {plain.forbidden}, marked {marked.forbidden}");

        // The dark bands pull the block's mean well away from the white target and from the floor...
        Assert.True(Math.Abs(marked.forbidden.Mean - marked.target.Mean) >= 0.12, $"theme {theme}: marked {marked.forbidden} vs target {marked.target}");
        // On the floor, some band is always far from the floor's grey (the light bands on a dark floor, the dark on a light one).
        double fromFloor = Math.Max(Math.Abs(marked.forbidden.Min - marked.floor.Mean), Math.Abs(marked.forbidden.Max - marked.floor.Mean));
        Assert.True(fromFloor >= 0.2, $"theme {theme}: marked {marked.forbidden} vs floor {marked.floor}");
        // ...and the bands themselves are a pattern no target or floor has.
        Assert.True(marked.forbidden.Spread >= 0.25, $"theme {theme}: bands too faint {marked.forbidden}");
        Assert.True(marked.forbidden.Spread > 2 * Math.Max(marked.target.Spread, marked.floor.Spread));
    }

    private (Patch Target, Patch Forbidden, Patch Floor) Measure(string theme, bool marked)
    {
        ProcessState.Reset();
        var palette = new Theme(ThemePalettes.ForId(theme));
        SceneLight.Apply();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 2.6f, -2.2f);
        cameraObject.Transform.EulerAngles = new Vector3(GameScene.CameraPitch, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>(c => c.FieldOfView = GameScene.CameraFieldOfView);
        Add(MeshKind.Quad, palette.lightColor, Vector3.Zero, new Vector3(4f, 1f, 4f), striped: false);
        // Targets wear the palette's first colour and forbidden blocks its second, as the theme controller crosses them.
        Add(MeshKind.Box, palette.saveColor, new Vector3(-0.6f, 0.25f, 0f), new Vector3(0.5f), striped: false);
        Add(MeshKind.Box, palette.killColor, new Vector3(0.6f, 0.25f, 0f), new Vector3(0.5f), striped: marked);

        Image image = WindowPicture.Take(_png);
        try
        {
            return (Read(image, camera, new Vector3(-0.6f, 0.5f, 0f)),
                Read(image, camera, new Vector3(0.6f, 0.5f, 0f)),
                Read(image, camera, new Vector3(0f, 0f, 1.2f)));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Add(MeshKind kind, Color color, Vector3 position, Vector3 scale, bool striped) =>
        WindowPicture.Add(kind, color, position, scale, material: new Sinkhole.Platform.Rendering.Material(kind.ToString(), color) { Striped = striped });

    /// <summary>Grey values (Rec. 601) of a 25 x 25 pixel patch around a world point's picture.</summary>
    private static Patch Read(Image image, Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        int cx = (int)s.X, cy = image.Height - 1 - (int)s.Y;
        double sum = 0, min = 1, max = 0;
        int n = 0;
        for (int y = cy - 12; y <= cy + 12; y++)
        {
            for (int x = cx - 12; x <= cx + 12; x++)
            {
                Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
                double g = (0.299 * c.R + 0.587 * c.G + 0.114 * c.B) / 255.0;
                sum += g;
                min = Math.Min(min, g);
                max = Math.Max(max, g);
                n++;
            }
        }
        return new Patch(sum / n, min, max);
    }

    private readonly record struct Patch(double Mean, double Min, double Max)
    {
        public double Spread => Max - Min;

        public override string ToString() => FormattableString.Invariant($"mean {Mean:0.00} ({Min:0.00}..{Max:0.00})");
    }
}
