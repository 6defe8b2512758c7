using System.Runtime.InteropServices;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// Whether the X display named by DISPLAY answers. The window library crashes the process (a segfault, nothing
/// logged) when it cannot reach the display, so the host asks first with a plain connection.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    // Asked once per process: once the GL library has a window on a display, opening and closing another
    // connection can hand a new window a stale GL display record (a crash inside the window library's start).
    private static string? _answered;

    /// <summary>Null when a window can be tried, else why not, as a clause for the host's message.</summary>
    public static string? Problem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY and WAYLAND_DISPLAY are unset"
                : null;
        }
        if (!OperatingSystem.IsLinux() || display == _answered)
            return null;
        try
        {
            nint connection = OpenDisplay(null);
            if (connection == 0)
                return $"DISPLAY={display} does not answer";
            _ = CloseDisplay(connection);
            _answered = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 the window library cannot use X either; let it report what it finds.
            return null;
        }
    }

    [LibraryImport(X11, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string? name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);
}
