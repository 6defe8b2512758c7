using System.Diagnostics;
using Sinkhole.Platform.Hosting;

namespace Sinkhole.Tests.Support;

/// <summary>Real X input for a game window under the virtual display, through Debian's <c>xdotool</c>.</summary>
internal static class Xdotool
{
    public const string Program = "/usr/bin/xdotool";

    public static bool Present => File.Exists(Program);

    /// <summary>Runs one xdotool command line (its words as arguments, no shell); fails the test when it fails.</summary>
    public static string Run(params string[] args) => RunOn(null, args);

    /// <summary>As <see cref="Run"/>, on the X display <paramref name="display"/> (null: the test's DISPLAY).</summary>
    public static string RunOn(string? display, params string[] args)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    /// <summary>The first window the process <paramref name="pid"/> shows, waited for.</summary>
    public static string WindowOf(int pid) =>
        Run("search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
}

/// <summary>A test that sends real X input to a window: skipped, saying why, without a display or xdotool.</summary>
public sealed class NeedsXdotoolFactAttribute : FactAttribute
{
    public NeedsXdotoolFactAttribute()
    {
        if (!GameHost.HasDisplay)
            Skip = new NeedsDisplayFactAttribute().Skip;
        else if (!Xdotool.Present)
            Skip = "needs xdotool for real X input (Debian package xdotool; scripts/test.sh installs it)";
    }
}
