using System.Diagnostics;
using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Platform.Core;

namespace Sinkhole.Bench;

/// <summary>
/// Building a run: five generated stages of 320 blocks each (1,600 in all) loaded as the game scene's run, timed
/// from the scene load to the end of the first frame (the controller builds every stage of the run, the first
/// stage's bodies join the physics). Cold is the first build in a fresh process, so compiling is included: each
/// cold sample is its own child process. Warm is the same build again in a process that has built it before.
/// </summary>
internal static class RunBuildBenchmark
{
    public const int Stages = 5;
    public const int BlocksPerStage = 320;
    private const int WarmBuilds = 8;

    public static int Run(BenchOptions options)
    {
        int children = Math.Max(3, options.VersusRuns);
        Console.WriteLine($"## run build: {Stages} stages x {BlocksPerStage} blocks, scene load to the end of the first frame; " +
                          $"{children} fresh processes, each one cold build then {WarmBuilds} warm ones");
        var cold = new List<double>();
        var warm = new List<double>();
        var coldFrame = new List<double>();
        var warmFrame = new List<double>();
        for (int i = 0; i < children; i++)
        {
            List<(double Total, double Frame)> times = Child();
            cold.Add(times[0].Total);
            coldFrame.Add(times[0].Frame);
            warm.Add(Samples.Median(times.Skip(1).Select(t => t.Total).ToList()));
            warmFrame.Add(Samples.Median(times.Skip(1).Select(t => t.Frame).ToList()));
        }
        Console.WriteLine($"  of which the first frame (the controller builds the five stages, the first one's bodies join): " +
                          $"cold {Fmt(Samples.Median(coldFrame))} ms (min {Fmt(coldFrame.Min())}, max {Fmt(coldFrame.Max())}), warm {Fmt(Samples.Median(warmFrame))} ms; " +
                          "the rest is the scene's own load (camera, interface, templates)");
        Console.WriteLine($"run build cold {Fmt(Samples.Median(cold))} ms (min {Fmt(cold.Min())}, max {Fmt(cold.Max())})");
        Console.WriteLine($"run build warm {Fmt(Samples.Median(warm))} ms (min {Fmt(warm.Min())}, max {Fmt(warm.Max())}) (median per process)");
        return 0;
    }

    /// <summary>In the child: one cold build, then warm ones; prints one time a line.</summary>
    public static int RunChild()
    {
        string[] texts = [.. Enumerable.Range(0, Stages).Select(i => StageTextGenerator.Build(BlocksPerStage, forbiddenEvery: 7, seed: 0x5EED1234u + (uint)i))];
        for (int i = 0; i <= WarmBuilds; i++)
        {
            using var scene = new BenchScene(texts, SweepPointer.Idle(), loadNow: false);
            long start = Stopwatch.GetTimestamp();
            BenchScene.Load();
            long loaded = Stopwatch.GetTimestamp();
            GameLoop.Current.RunFrame(1f / 60f);
            long end = Stopwatch.GetTimestamp();
            double ms = Samples.TicksToMs(end - start);
            double frame = Samples.TicksToMs(end - loaded);
            // Every stage is built; the first one's blocks are counted once it starts.
            SceneObject[] stages = GameController.instance?.levels ?? [];
            int first = stages.Length > 0 && stages[0].GetComponent<Level>() is { } level ? level.totalKills + level.totalSaves : 0;
            if (stages.Length != Stages || first != BlocksPerStage)
            {
                Console.Error.WriteLine($"built {stages.Length} stages, {first} blocks in the first, not {Stages} and {BlocksPerStage}");
                return 1;
            }
            Console.WriteLine(ms.ToString("R", CultureInfo.InvariantCulture) + " " + frame.ToString("R", CultureInfo.InvariantCulture));
        }
        return 0;
    }

    private static List<(double Total, double Frame)> Child()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(RunBuildBenchmark).Assembly.Location);
        start.ArgumentList.Add("run-build-child");
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        Task.WaitAll(output, errors);
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"run-build child exited {child.ExitCode}: {errors.Result}");
        return [.. output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' '))
            .Select(p => (double.Parse(p[0], CultureInfo.InvariantCulture), double.Parse(p[1], CultureInfo.InvariantCulture)))];
    }

    private static string Fmt(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
