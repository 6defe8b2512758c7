using Raylib_cs;

namespace Sinkhole.Bench.Startup;

/// <summary>The bare side of the start-up comparison: a Raylib-cs window of the game's size (4x MSAA asked for or not), one cleared frame, closed.</summary>
internal static class BareWindow
{
    public static int Run(bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (msaa)
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(48, 77, 120, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
