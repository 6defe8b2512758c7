using System.Diagnostics;

namespace Sinkhole.Tests.Support;

/// <summary>
/// An X server of the test's own (Xvfb) with one screen of a chosen size, for what the shared test display cannot
/// show: a monitor of another size than the window, real X input sent by xdotool. Killed on dispose.
/// </summary>
internal sealed class XScreen : IDisposable
{
    private readonly Process _server;

    private XScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value that reaches it (":N").</summary>
    public string Display { get; }

    public static bool XvfbInstalled => OnPath("Xvfb");

    public static bool XdotoolInstalled => Support.Xdotool.Present;

    /// <summary>Whether the XInput library the game reads every mouse click with is there (Debian package libxi6).</summary>
    public static bool XInputLibraryInstalled
    {
        get
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libXi.so.6", out nint handle))
                return false;
            System.Runtime.InteropServices.NativeLibrary.Free(handle);
            return true;
        }
    }

    /// <summary>Starts Xvfb with a <paramref name="width"/> x <paramref name="height"/> screen on a free display number.</summary>
    public static XScreen Start(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: the server picks a free number and writes it on standard output once it accepts clients.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-noreset", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        Process server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb gave no display number within 30 s");
        }
        return new XScreen(server, ":" + line.Result.Trim());
    }

    /// <summary>Runs xdotool on this screen with <paramref name="args"/> and returns its standard output.</summary>
    public string Xdotool(params string[] args) => Support.Xdotool.RunOn(Display, args);

    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
