using System.Globalization;
using Raylib_cs;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>
/// A drag moves the hole as far across the picture in full screen on a 1920 x 1080 monitor as in a portrait window,
/// however full screen came about: a saved full-screen choice with a smaller saved window, F11 from such a window,
/// or full screen from fresh data. The game runs as its own process on an X screen of the test's own; the hole is
/// found in the window's pictures before and after the drag.
/// </summary>
public sealed class FullScreenDragTests : IDisposable
{
    private const int MonitorWidth = 1920;
    private const int MonitorHeight = 1080;

    // One target far off in a corner, so nothing falls into the hole and hides it, and the run goes on.
    private const string Stage = "B,0.1@0.1@0.1,0.85@0.05@1.6,0,0;";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-fulldrag-" + Guid.NewGuid().ToString("N"));

    public FullScreenDragTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [NeedsXvfbFact]
    public void A_drag_moves_the_hole_as_far_across_the_picture_in_full_screen_as_in_a_window()
    {
        string stage = Path.Combine(_dir, "stage.txt");
        File.WriteAllText(stage, Stage);
        // The reference: a portrait window of the view's own shape.
        Task<double> window = Task.Run(() => HoleTravelPerDragPixel("window", stage, 540, 960, fresh: [], saved: null, f11: false));
        Task<double> saved = Task.Run(() => HoleTravelPerDragPixel("saved", stage, MonitorWidth, MonitorHeight, fresh: [], saved: (1280, 720), f11: false));
        Task<double> f11 = Task.Run(() => HoleTravelPerDragPixel("f11", stage, MonitorWidth, MonitorHeight, fresh: ["--size", "1280x720"], saved: null, f11: true));
        Task<double> fresh = Task.Run(() => HoleTravelPerDragPixel("fresh", stage, MonitorWidth, MonitorHeight, fresh: ["--fullscreen"], saved: null, f11: false));
        Task.WaitAll(window, saved, f11, fresh);

        // Before the fix the saved window gave 1.5 times the window's travel, F11 the same, fresh data 1.125 times.
        Assert.InRange(window.Result, 0.5, 2.0);
        Assert.All(new[] { ("saved", saved.Result), ("f11", f11.Result), ("fresh", fresh.Result) },
            c => Assert.True(Math.Abs(c.Item2 / window.Result - 1) < 0.04,
                $"{c.Item1}: the hole moved {c.Item2:F3} px a drag pixel in full screen, {window.Result:F3} in a window"));
    }

    /// <summary>
    /// Runs the game on a screen of its own, the window as <paramref name="fresh"/> asks (or full screen after a saved
    /// <paramref name="saved"/> window, or F11 from the window), drags upwards from the hole by a tenth of the view's
    /// height less a little, and returns how many picture pixels the hole's centre moved for each pixel dragged.
    /// </summary>
    private double HoleTravelPerDragPixel(string name, string stage, int screenWidth, int screenHeight, string[] fresh, (int W, int H)? saved, bool f11)
    {
        using XScreen screen = XScreen.Start(screenWidth, screenHeight);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["WAYLAND_DISPLAY"] = null };
        string data = Path.Combine(_dir, "data-" + name);
        if (saved is (int w, int h))
        {
            // The first launch leaves the window's size and the full-screen choice behind, as a player's would.
            string toggle = Write(name + "-toggle.txt", "0.5 key down F11\n0.6 key up F11\n");
            Run(["--size", $"{w}x{h}", "--script", toggle, "--frames", "60"], data, environment);
        }

        // The view is portrait and as high as the window here (every window of this test is at least 9:16 wide).
        bool full = saved is not null || f11 || fresh.Contains("--fullscreen");
        (int winW, int winH) = full ? (screenWidth, screenHeight) : (540, 960);
        double drag = Math.Round(winH * 0.09);
        double x = winW / 2.0;
        // The hole rests about 68 % of the way down the view at the start of a run.
        double y0 = winH * 0.68, y1 = y0 - drag;
        string before = Path.Combine(_dir, name + "-before.png"), after = Path.Combine(_dir, name + "-after.png");
        var script = new System.Text.StringBuilder();
        if (f11)
            script.Append("0.3 key down F11\n0.4 key up F11\n");
        // A first tap starts the run and sends the hint away, so the pictures show the hole alone.
        script.Append(Line(0.8, "press", x, y0)).Append(Line(0.85, "release", x, y0));
        script.Append(CultureInfo.InvariantCulture, $"1.8 screenshot {before}\n");
        script.Append(Line(2.0, "press", x, y0));
        for (int i = 1; i <= 10; i++)
            script.Append(Line(2.0 + i * 0.05, "move", x, y0 + (y1 - y0) * i / 10));
        script.Append(Line(2.7, "release", x, y1));
        script.Append(CultureInfo.InvariantCulture, $"3.0 screenshot {after}\n");
        Run([.. fresh, "--play-stage", stage, "--script", Write(name + ".txt", script.ToString()), "--frames", "200"], data, environment);

        double moved = HoleCentreY(before) - HoleCentreY(after);
        return moved / drag;
    }

    private static string Line(double time, string kind, double x, double y) =>
        string.Create(CultureInfo.InvariantCulture, $"{time:F2} {kind} {x:F0} {y:F0}\n");

    private string Write(string file, string text)
    {
        string path = Path.Combine(_dir, file);
        File.WriteAllText(path, text);
        return path;
    }

    private static void Run(string[] args, string data, Dictionary<string, string?> environment)
    {
        (int code, _, string error) = GameProcess.Run(["--no-ads", "--skip-title", "--theme", "01", "--data-dir", data, .. args], environment);
        Assert.True(code == 0, $"the game ended with {code}: {error}");
    }

    /// <summary>The middle row of the hole's dark inside (the only near-black pixels of a theme 01 picture).</summary>
    private static double HoleCentreY(string png)
    {
        Assert.True(File.Exists(png), $"no picture {png}");
        Image image = Raylib.LoadImage(png);
        try
        {
            int top = int.MaxValue, bottom = -1;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    if (Math.Max(c.R, Math.Max(c.G, c.B)) < 48)
                    {
                        top = Math.Min(top, y);
                        bottom = Math.Max(bottom, y);
                        break;
                    }
                }
            }
            Assert.True(bottom >= 0, $"no hole in {png}");
            return (top + bottom) / 2.0;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
