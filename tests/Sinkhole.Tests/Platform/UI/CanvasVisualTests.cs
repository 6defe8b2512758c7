/*
 * Runs the real windowed host, saves a screenshot and compares single pixels with the colours the
 * layout predicts. RunAndCapture starts the host, whose Started callback calls Build to create the
 * scene; the returned Hud keeps the elements the tests measure. Sample points come from the
 * elements' own rectangles after the run, so the picture is checked against the layout and not
 * against fixed positions. Layout y runs up and image rows run down, and AssertPixel converts
 * between them.
 */
using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Support;
using Color = Sinkhole.Platform.Core.Color;
using Image = Sinkhole.Platform.UI.Image;
using Transform = Sinkhole.Platform.Core.Transform;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>
/// Draws a small heads-up display in a real window and reads the picture back: the bar's fill, the button and its
/// pressed tint land where the layout says. The pictures stay in the test's output folder for a look by eye.
/// </summary>
public class CanvasVisualTests
{
    /// <summary>
    /// These colours must differ by more than AssertPixel's tolerance, or a sample from the wrong
    /// element could pass.
    /// </summary>
    private static readonly Color Backdrop = Color.FromBytes(235, 240, 245);
    private static readonly Color Track = Color.FromBytes(200, 205, 215);
    private static readonly Color Fill = Color.FromBytes(255, 120, 60);
    private static readonly Color ButtonFace = Color.FromBytes(60, 160, 90);

    [NeedsDisplayFact]
    public void Hud_DrawsBarLabelAndButtonWhereTheLayoutPutsThem()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "ui-visual", "hud.png");
        Hud hud = RunAndCapture(path, pointer: null);

        var picture = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(540, picture.Width);
            // The filled part only: the track is 432 wide, from x = 54 to 486, and 0.625 of it is
            // 270, so the fill ends at 324.
            Rect bar = hud.Bar.GetFillRect();
            Rect track = hud.Track.RectTransform!.GetScreenRect();
            Rect button = hud.Button.RectTransform!.GetScreenRect();
            AssertPixel(picture, new Vector2(bar.X + bar.Width * 0.5f, bar.Center.Y), Fill);
            // At x = 476, well past the end of the fill, so the bare track must show. A fill drawn
            // at full width would fail here.
            AssertPixel(picture, new Vector2(track.XMax - 10f, track.Center.Y), Track);
            AssertPixel(picture, new Vector2(button.X + 20f, button.Center.Y), ButtonFace);
            AssertPixel(picture, new Vector2(20f, 20f), Backdrop);
            // The rounded corner leaves the backdrop showing at the very corner of the button.
            AssertPixel(picture, new Vector2(button.X + 1f, button.YMax - 1f), Backdrop);
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib.UnloadImage(picture);
        }
    }

    [NeedsDisplayFact]
    public void HeldButton_IsDrawnDarker()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "ui-visual", "hud-pressed.png");
        // The button sits at canvas (120..420, 200..300); window y runs down from the top of 960.
        var press = new ScriptedPointerSource([new PointerEvent(0.0, PointerEventKind.Press, new Vector2(270f, 710f))]);
        // Window y 710 is 960 - 710 = 250 from the bottom, the middle of the button. The script
        // holds no release, so the button is still down when the picture is taken.
        Hud hud = RunAndCapture(path, press);

        var picture = Raylib.LoadImage(path);
        try
        {
            Rect button = hud.Button.RectTransform!.GetScreenRect();
            // The expected tint is 0.75 of each channel, for example 160 becomes 120 in green, far
            // outside the tolerance.
            Color pressed = new(ButtonFace.R * 0.75f, ButtonFace.G * 0.75f, ButtonFace.B * 0.75f);
            AssertPixel(picture, new Vector2(button.X + 20f, button.Center.Y), pressed);
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }
    }

    private sealed record Hud(Image Track, Image Bar, Text Label, Button Button);

    private static Hud RunAndCapture(string path, IPointerSource? pointer)
    {
        // Clears state left by earlier tests in the same process before a new host starts.
        ProcessState.Reset();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Removes the picture of an earlier run; otherwise the existence check below could pass on
        // an old file.
        File.Delete(path);
        Hud? hud = null;
        int code = GameHost.RunWindowed(new HostOptions
        {
            Width = 540,
            Height = 960,
            Resizable = false,
            MaxFrames = 8,
            ScreenshotPath = path,
            PointerSource = pointer,
            Started = () => hud = Build(),
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(path), $"no picture at {path}");
        // Set by the Started callback during the run, so it is only valid once the host has
        // returned.
        return hud!;
    }

    /// <summary>
    /// Creation order matters: siblings made later are drawn over earlier ones, so the backdrop
    /// comes first.
    /// </summary>
    private static Hud Build()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Place(canvas.Transform, "backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            .SceneObject.AddComponent<Image>().Color = Backdrop;

        // Anchored from 10% to 90% of the width with no size delta, so it is 432 wide in a 540
        // window, and its centre is 60 below the top edge.
        RectTransform trackRt = Place(canvas.Transform, "track", new Vector2(0.1f, 1f), new Vector2(0.9f, 1f), new Vector2(0f, -60f), new Vector2(0f, 28f));
        Image track = trackRt.SceneObject.AddComponent<Image>(i => { i.Color = Track; i.Sprite = Sprite.RoundedRectangle(14f); });
        // A child stretched over the track, so at a fill amount of 1 it would cover the track
        // exactly.
        RectTransform fillRt = Place(trackRt.Transform, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Image bar = fillRt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Fill;
            i.Sprite = Sprite.RoundedRectangle(14f);
            i.Type = ImageType.Filled;
            i.FillAmount = 0.625f;
        });

        RectTransform labelRt = Place(canvas.Transform, "level", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(400f, 60f));
        Text label = labelRt.SceneObject.AddComponent<Text>(t =>
        {
            t.Content = "Level: 7";
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = Color.FromBytes(40, 40, 50);
        });

        // Centred at (270, 250) and 300 x 100 in size. The scripted press in the held-button test
        // relies on this place, so change both together.
        RectTransform buttonRt = Place(canvas.Transform, "retry", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(300f, 100f));
        buttonRt.SceneObject.AddComponent<Image>(i => { i.Color = ButtonFace; i.Sprite = Sprite.RoundedRectangle(30f); });
        Button button = buttonRt.SceneObject.AddComponent<Button>();
        RectTransform captionRt = Place(buttonRt.Transform, "caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        captionRt.SceneObject.AddComponent<Text>(t =>
        {
            t.Content = "Retry";
            t.FontSize = 36f;
            t.Bold = true;
            t.Color = Color.White;
        });

        RectTransform hintRt = Place(canvas.Transform, "hint", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(-60f, 200f));
        hintRt.SceneObject.AddComponent<Text>(t =>
        {
            t.Content = "Drag anywhere to move the hole under the blocks. Small print stays sharp too.";
            t.FontSize = 22f;
            t.Color = Color.FromBytes(70, 70, 80);
        });

        var dot = Place(canvas.Transform, "dot", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(80f, 80f));
        dot.SceneObject.AddComponent<Image>(i => { i.Color = Fill; i.Sprite = Sprite.Circle; });
        return new Hud(track, bar, label, button);
    }

    /// <summary>
    /// The pivot is always the centre, so position is the offset of the element's centre from the
    /// middle of its anchors. Size is added to the anchor span: zero with stretched anchors fills
    /// the parent, and a negative value insets it.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        RectTransform rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Compares the picture's pixel at a screen point (bottom-left origin) with a colour, within a few steps per channel.</summary>
    private static void AssertPixel(Raylib_cs.Image picture, Vector2 screen, Color expected)
    {
        // Flips y, since row 0 of the image is the top: in a picture 960 high, a screen y of 250
        // reads row 709. The -1 keeps y = 0 on the last row.
        int x = (int)screen.X, y = picture.Height - 1 - (int)screen.Y;
        Raylib_cs.Color got = Raylib.GetImageColor(picture, x, y);
        (byte r, byte g, byte b, _) = expected.ToBytes();
        // Four steps per channel leave room for rounding and blending. Alpha is not compared.
        bool close = Math.Abs(got.R - r) <= 4 && Math.Abs(got.G - g) <= 4 && Math.Abs(got.B - b) <= 4;
        Assert.True(close, $"pixel ({x}, {y}) is ({got.R}, {got.G}, {got.B}), expected ({r}, {g}, {b})");
    }
}
