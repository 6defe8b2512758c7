namespace Sinkhole.Platform.Rendering;

/// <summary>Whether a raylib window (and so a GL context) exists; the window host sets it. Guards every GPU call.</summary>
internal static class WindowState
{
    public static bool IsOpen { get; set; }
}
