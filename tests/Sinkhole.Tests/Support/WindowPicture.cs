using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;
using Color = Sinkhole.Platform.Core.Color;
using Material = Sinkhole.Platform.Rendering.Material;

namespace Sinkhole.Tests.Support;

/// <summary>Small scenes drawn in a real window and read back as a picture (tests that need a display).</summary>
internal static class WindowPicture
{
    /// <summary>A drawn shape with a material of its own (or the one given), placed in world space.</summary>
    public static MeshRenderer Add(MeshKind kind, Color color, Vector3 position, Vector3 scale, Vector3 euler = default, Material? material = null)
    {
        var obj = new SceneObject(kind.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.EulerAngles = euler;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = kind;
        renderer.Material = material ?? new Material(kind.ToString(), color);
        return renderer;
    }

    /// <summary>Draws the scene for three frames in a window (540 x 960 unless given) and loads the last picture (unload it after).</summary>
    public static Image Take(string png, int width = 540, int height = 960)
    {
        Assert.Equal(0, GameHost.RunWindowed(new HostOptions { MaxFrames = 3, ScreenshotPath = png, Resizable = false, Width = width, Height = height }));
        Assert.True(File.Exists(png), "no screenshot written");
        return Raylib.LoadImage(png);
    }

    /// <summary>The pixel at a screen point (origin bottom left) of an image whose rows run top to bottom.</summary>
    public static Raylib_cs.Color Pixel(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
}
