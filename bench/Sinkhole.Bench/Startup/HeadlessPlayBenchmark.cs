/*
 * Plays the game in child processes and reports how many seconds of game time pass per second of
 * wall time. Run gives each launch its own data directory, which is deleted even when the launch
 * fails, and gathers the figures that Play returns. Play starts the child, reads its whole output
 * and takes the game time from the last event printed. A launch that fails throws out of Run, so
 * the summary is printed only after all launches have succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sinkhole.Bench.Startup;

/// <summary>
/// Headless play against the clock: the game, pinned to one core (taskset), plays ten runs with its built-in player from a
/// fresh data directory; game time (the last event's time) over wall time from launch to exit, start-up included.
/// </summary>
internal static partial class HeadlessPlayBenchmark
{
    public static int Run(BenchOptions options)
    {
        string game = options.GamePath ?? StartupBenchmark.DefaultGame();
        // At least three launches, so that median, minimum and maximum mean something even when
        // the options ask for fewer.
        int launches = Math.Max(3, options.VersusRuns);
        // Cores are numbered from zero: with 8 logical processors this is core 7.
        int core = Environment.ProcessorCount - 1;
        Console.WriteLine($"## headless: {launches} launches of '--headless --autoplay --skip-title --runs 10', pinned to core {core}; game {game}");
        var factors = new List<double>();
        var walls = new List<double>();
        double gameSeconds = 0;
        for (int i = 0; i < launches; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "sinkhole-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                (double wall, double played) = Play(game, data, core);
                walls.Add(wall);
                // Game seconds per wall second: 60 s played in 4 s gives a factor of 15.
                factors.Add(played / wall);
                // Overwritten by each launch, so the summary shows the last launch's game time
                // beside the median of all wall times.
                gameSeconds = played;
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine($"  {Fmt(gameSeconds, "0.0")} s of game time in a median {Fmt(Samples.Median(walls), "0.00")} s (min {Fmt(walls.Min(), "0.00")}, max {Fmt(walls.Max(), "0.00")})");
        Console.WriteLine($"headless play speed {Fmt(Samples.Median(factors), "0.0")}x real time (min {Fmt(factors.Min(), "0.0")}, max {Fmt(factors.Max(), "0.0")})");
        return 0;
    }

    private static (double WallSeconds, double GameSeconds) Play(string game, string data, int core)
    {
        // taskset pins the child before the runtime starts, so it sees one core from the first instruction.
        var start = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-c", core.ToString(CultureInfo.InvariantCulture), "dotnet", game, "--data-dir", data, "--headless", "--autoplay", "--skip-title", "--runs", "10", "--events" })
            start.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("taskset did not start");
        // Both pipes are read while the child runs. Waiting for the exit first could hang, because
        // a child blocks once a pipe that nobody reads is full.
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        double wall = Samples.TicksToMs(Stopwatch.GetTimestamp() - t0) / 1000.0;
        Task.WaitAll(output, errors);
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"the game exited {child.ExitCode}: {errors.Result}");
        MatchCollection times = EventTime().Matches(output.Result);
        if (times.Count == 0)
            throw new InvalidOperationException("the game printed no events");
        // The last match is the latest event printed; the invariant culture keeps the point a
        // decimal point on every machine.
        double played = double.Parse(times[^1].Groups[1].Value, CultureInfo.InvariantCulture);
        return (wall, played);
    }

    [GeneratedRegex("\"time\":([0-9.]+)")]
    private static partial Regex EventTime();

    private static string Fmt(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
