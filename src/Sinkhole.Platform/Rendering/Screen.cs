using System.Numerics;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The view the game is laid out in, in pixels, and where it sits in the window. The game is portrait: at any
/// window shape the view is the largest 9:16 rectangle that fits, centred. <see cref="Width"/> and
/// <see cref="Height"/> are the view's; the interface and the camera's conversions work in the view only. The 3D
/// scene is drawn into the scene rectangle (<see cref="SceneX"/> ... <see cref="SceneHeight"/>): in a window wider
/// than the view that is the whole window, the view's height and vertical framing kept and the picture carried on
/// to either side; in a taller one it is the view itself, with bars above and below. The window host keeps it in
/// step with the window every frame; without a window it stays at the portrait default (540 x 960) unless a test
/// or the headless host sets it.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The view's shape, width over height.</summary>
    public const float ViewAspect = 9f / 16f;

    static Screen() => Core.ProcessState.EngineReset += Reset;

    /// <summary>View width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>View height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    public static int WindowWidth { get; private set; } = DefaultWidth;
    public static int WindowHeight { get; private set; } = DefaultHeight;

    /// <summary>The view's top-left corner in window pixels (top-left origin).</summary>
    public static int ViewX { get; private set; }
    public static int ViewY { get; private set; }

    /// <summary>The view does not cover the whole window (the interface is drawn into its rectangle).</summary>
    public static bool IsLetterboxed => Width != WindowWidth || Height != WindowHeight;

    /// <summary>Where the 3D scene is drawn, in window pixels (top-left origin): the whole window when it is wider than the view.</summary>
    public static int SceneX => SceneFillsWidth ? 0 : ViewX;
    public static int SceneY => ViewY;
    public static int SceneWidth => SceneFillsWidth ? WindowWidth : Width;
    public static int SceneHeight => Height;

    /// <summary>The scene does not cover the whole window: bars above and below it (a window taller than the view).</summary>
    public static bool HasBars => SceneWidth != WindowWidth || SceneHeight != WindowHeight;

    /// <summary>Width over height of the view.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Width over height of the drawn scene; the same as <see cref="Aspect"/> unless the window is wider than the view.</summary>
    public static float SceneAspect => (float)SceneWidth / SceneHeight;

    /// <summary>How many view widths the drawn scene spans (1 unless the window is wider than the view).</summary>
    public static float SceneWidthShare => (float)SceneWidth / Width;

    private static bool SceneFillsWidth => Height == WindowHeight && Width < WindowWidth;

    /// <summary>Makes view and window one size, of any shape (tests of other screen shapes). Sizes below 1 are raised to 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = WindowWidth = Math.Max(1, width);
        Height = WindowHeight = Math.Max(1, height);
        ViewX = ViewY = 0;
    }

    /// <summary>Fits the portrait view into a window of this size (the host, every frame).</summary>
    public static void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        if ((float)WindowWidth / WindowHeight > ViewAspect)
        {
            Height = WindowHeight;
            Width = Math.Clamp((int)MathF.Round(WindowHeight * ViewAspect), 1, WindowWidth);
        }
        else
        {
            Width = WindowWidth;
            Height = Math.Clamp((int)MathF.Round(WindowWidth / ViewAspect), 1, WindowHeight);
        }
        ViewX = (WindowWidth - Width) / 2;
        ViewY = (WindowHeight - Height) / 2;
    }

    /// <summary>A window position (top-left origin, y down) as a view position (bottom-left origin, y up).</summary>
    public static Vector2 WindowToView(Vector2 window) => new(window.X - ViewX, Height - (window.Y - ViewY));

    /// <summary>A view position (bottom-left origin) as a window position (top-left origin).</summary>
    public static Vector2 ViewToWindow(Vector2 view) => new(view.X + ViewX, ViewY + Height - view.Y);

    private static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
