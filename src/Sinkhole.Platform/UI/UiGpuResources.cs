using Raylib_cs;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Fonts and textures of the interface belong to the window they were made in. When a new window replaces the
/// old one (a test opening a second window, say), the caches are dropped and everything reloads on demand.
/// A new window shows as a different handle or as raylib's clock starting again (a handle may be reused).
/// </summary>
internal static class UiGpuResources
{
    private static nint _window;
    private static double _lastTime = double.MaxValue;

    /// <summary>Goes up whenever a new window replaces the old one: textures made before belong to a gone context.</summary>
    public static int WindowGeneration { get; private set; }

    public static unsafe void EnsureCurrentWindow()
    {
        nint handle = (nint)Raylib.GetWindowHandle();
        double now = Raylib.GetTime();
        bool fresh = handle != _window || now < _lastTime;
        _window = handle;
        _lastTime = now;
        if (!fresh)
            return;
        WindowGeneration++;
        UiFonts.Forget();
        ShapeTextures.Forget();
        SpriteTextures.Forget();
    }
}
