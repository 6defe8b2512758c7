using System.Diagnostics;
using System.Globalization;

namespace Sinkhole.Bench.Startup;

/// <summary>
/// Start-up cost, process by process: the game opened in its window for one frame and closed, against a bare
/// Raylib-cs window of the same size doing the same (both started through the same <c>dotnet</c> host), taken in
/// alternation; and the game headless for one frame. Each child's wall time from launch to exit is taken, so
/// both sides include runtime start, window and GL set-up, the first frame and the close.
/// </summary>
internal static class StartupBenchmark
{
    public static int Run(BenchOptions options)
    {
        string bench = typeof(StartupBenchmark).Assembly.Location;
        string game = options.GamePath ?? DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"the game's build is not next to the bench ({game})");
            return 1;
        }
        bool windowed = Sinkhole.Platform.Hosting.GameHost.HasDisplay;
        int runs = Math.Max(3, options.VersusRuns * 2);
        Console.WriteLine($"## startup: {runs} alternating launches per side; wall time from launch to exit; game {game}");
        string data = Path.Combine(Path.GetTempPath(), "sinkhole-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // One of each first, unmeasured, so that all find their files in the page cache.
            string[] plain = ["bare-window"];
            string[] msaa = ["bare-window", "--msaa"];
            string[] window = ["--data-dir", data, "--frames", "1"];
            string[] headless = ["--data-dir", data, "--headless", "--frames", "1"];
            Launch(bench, plain);
            Launch(game, window);
            Launch(game, headless);

            var bareTimes = new List<double>();
            var msaaTimes = new List<double>();
            var windowTimes = new List<double>();
            var headlessTimes = new List<double>();
            var ratios = new List<double>();
            var msaaRatios = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                if (windowed)
                {
                    // The order turns every round, so that neither side always follows the other.
                    double b = 0, m = 0, w = 0;
                    for (int k = 0; k < 3; k++)
                    {
                        switch ((k + r) % 3)
                        {
                            case 0: b = Launch(bench, plain); break;
                            case 1: m = Launch(bench, msaa); break;
                            default: w = Launch(game, window); break;
                        }
                    }
                    bareTimes.Add(b);
                    msaaTimes.Add(m);
                    windowTimes.Add(w);
                    ratios.Add(w / b);
                    msaaRatios.Add(w / m);
                }
                headlessTimes.Add(Launch(game, headless));
            }
            if (windowed)
            {
                Console.WriteLine($"  bare window {Ms(bareTimes)}; bare window with 4x MSAA {Ms(msaaTimes)}; game in its window {Ms(windowTimes)}");
                Console.WriteLine($"startup window ratio {Fmt(Samples.Median(ratios))} (min {Fmt(ratios.Min())}, max {Fmt(ratios.Max())})");
                Console.WriteLine($"startup window-msaa ratio {Fmt(Samples.Median(msaaRatios))} (min {Fmt(msaaRatios.Min())}, max {Fmt(msaaRatios.Max())})");
            }
            else
            {
                Console.WriteLine("  no display: the windowed comparison needs xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            }
            Console.WriteLine($"startup headless {Ms(headlessTimes)}");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

#if DEBUG
    private const string BuildConfiguration = "Debug";
#else
    private const string BuildConfiguration = "Release";
#endif

    /// <summary>The game's own build output of the bench's configuration.</summary>
    public static string DefaultGame() => Path.Combine(RepositoryRoot(), "src", "Sinkhole", "bin", BuildConfiguration, "net10.0", "Sinkhole.dll");

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Sinkhole.sln")))
                return d.FullName;
        }
        return AppContext.BaseDirectory;
    }

    /// <summary>Runs <c>dotnet</c> on the assembly with the arguments; the child's wall time in milliseconds.</summary>
    private static double Launch(string assembly, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (string a in arguments)
            start.ArgumentList.Add(a);
        // The bare window starts as a plain program does, with the runtime's default tiered compilation
        // (the bench itself, like the game, turns it off).
        if (arguments is ["bare-window", ..])
            start.Environment["DOTNET_TieredCompilation"] = "1";
        long t0 = Stopwatch.GetTimestamp();
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        double ms = Samples.TicksToMs(Stopwatch.GetTimestamp() - t0);
        Task.WaitAll(output, errors);
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"'{Path.GetFileName(assembly)} {string.Join(' ', arguments)}' exited {child.ExitCode}: {errors.Result}");
        return ms;
    }

    private static string Ms(List<double> values) =>
        $"median {Fmt(Samples.Median(values), "0")} ms (min {Fmt(values.Min(), "0")}, max {Fmt(values.Max(), "0")})";

    private static string Fmt(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);
}
