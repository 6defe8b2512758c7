namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Size of the drawing surface in pixels. The window host keeps it equal to the window's size every frame;
/// without a window it stays at the portrait default (540 x 960) unless a test sets it.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    static Screen() => Core.ProcessState.EngineReset += Reset;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Width over height.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Sets the size (the host on resize; tests for other screen shapes). Sizes below 1 are raised to 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    private static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
