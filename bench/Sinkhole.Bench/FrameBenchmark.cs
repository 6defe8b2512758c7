/*
 * Measures what a frame costs by playing the game scene with generated stages and printing a
 * report for each stage size, once with an idle hole and once with a dragged one. Run opens the
 * window if asked, makes a throwaway pass, then has RunScenario load a fresh scene for every run,
 * warm it up and record a fixed window of frames. Report pools the samples of those runs into one
 * table. Where allocations show up or types are asked for, Census repeats the scenario with a
 * listener attached. The scenarios share one DrawSubmission, and only one scene is alive at a
 * time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sinkhole.Game;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;

namespace Sinkhole.Bench;

/// <summary>
/// The real game scene, headless (or in a window), with one large stage: per-frame CPU time by section and
/// steady-state allocations, with the hole at rest and with the hole swept over the heap.
/// </summary>
internal static class FrameBenchmark
{
    /// <summary>
    /// Every frame advances the game by this fixed time, whatever the frame took on the clock, so
    /// slow and fast machines are given the same simulated time.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Upper bound on the frames spent waiting for an idle heap to sleep, 30 seconds of game time,
    /// so a heap that never rests cannot hang the benchmark.
    /// </summary>
    private const int MaxSettleFrames = 1800;
    private const int AfterSleepFrames = 120;
    private static readonly Vector2 SweepAmplitude = new(220f, 260f);

    /// <summary>
    /// Returns the exit code: 1 when the window cannot be opened, otherwise 0. With the default
    /// options it makes one throwaway pass and then 3 sizes x 2 hole modes x 3 runs = 18 measured
    /// scenarios, besides any census.
    /// </summary>
    public static int Run(BenchOptions options)
    {
        if (options.Windowed && !OpenWindow(!options.NoMsaa, options.WindowSize ?? (Screen.DefaultWidth, Screen.DefaultHeight)))
            return 1;
        // Must be set before the first scene is made, since the scene's constructor reads it to
        // size the screen. Without --size it stays null and the constructor leaves the screen size
        // alone.
        if (options.Windowed)
            BenchScene.WindowSize = options.WindowSize;
        try
        {
            // Declared inside the try so that the renderer is disposed before the finally block
            // closes the window it draws to.
            using var draw = new DrawSubmission(options.Windowed);
            Console.WriteLine($"## frames: real game scene, {(options.Windowed ? "in a window (GPU calls included)" : "headless (draw = CPU-side batching only)")}, " +
                              $"1/60 s frames, {options.FrameRuns} run(s) x {options.MeasuredFrames} measured frames after {options.WarmupFrames} warm-up frames");
            // One throwaway pass so the JIT has compiled the hot paths before anything is measured.
            RunScenario(draw, StageTextGenerator.Build(200, 0), dragged: true, options, options.MeasuredFrames, census: null);

            foreach (int count in options.FrameBlocks)
            {
                string text = StageTextGenerator.Build(count, forbiddenEvery: 0);
                foreach (bool dragged in new[] { false, true })
                {
                    var runs = new List<ScenarioRun>();
                    for (int r = 0; r < options.FrameRuns; r++)
                        runs.Add(RunScenario(draw, text, dragged, options, options.MeasuredFrames, census: null));
                    // Printed before any census, from runs without a listener, so the listener's
                    // own cost stays out of the table.
                    Report(count, dragged, runs, options);
                    // A few bytes a frame on other threads come from the runtime itself, not the game.
                    bool allocates = runs.Any(run => run.Samples.Any(s => s.TotalBytes > 0) || run.AllThreadsBytes > 16L * run.Samples.Count);
                    // The census is about types, the same with or without a window; in a window it would take minutes.
                    if (options.AllocationTypes || (allocates && !options.Windowed))
                        Census(draw, text, dragged, options);
                }
            }
            return 0;
        }
        finally
        {
            // Runs on exceptions too, so a failed scenario does not leave the window open.
            if (options.Windowed)
                CloseWindow();
        }
    }

    /// <summary>
    /// Plays one scenario from loading to the end of the measured window and returns its figures.
    /// The scene has to exist before the probe is attached and the controller is fetched, because
    /// making it resets the process state and installs the systems. The census is null for timed
    /// runs.
    /// </summary>
    private static ScenarioRun RunScenario(DrawSubmission draw, string text, bool dragged, BenchOptions options, int measured, AllocationCensus? census)
    {
        using var scene = new BenchScene(text, dragged ? new SweepPointer(SweepAmplitude) : SweepPointer.Idle());
        FrameProbe probe = FrameProbe.Attach(draw, options.SplitPhysics);
        int warmup = options.WarmupFrames;
        GameController controller = GameController.instance!;
        var run = new ScenarioRun(measured);
        // Subscribed before the first frame, which builds the stage, so falls during warm-up count
        // as well; the window's share is worked out later by subtraction.
        controller.onObjectFallen += _ => run.Falls++;
        controller.onGameOver += () => run.GameOver = true;
        controller.onGameWin += () => run.Won = true;

        // Kept apart from the samples because building the stage would distort the per-frame
        // figures. It still counts as the first warm-up frame, which is why the counter starts at
        // 1.
        run.FirstFrameMs = probe.RunFrame(Frame).TotalMs;
        run.BlocksAtStart = controller.CurrentLevel?.killBricks.Count ?? 0;
        int warmed = 1;
        for (; warmed < warmup; warmed++)
            probe.RunFrame(Frame);
        if (!dragged)
        {
            // Idle means a heap at rest: big heaps take longer than the warm-up to fall asleep.
            while (warmed < MaxSettleFrames && Awake(controller) > 0)
            {
                // Steps in batches of 30 so that the walk over all blocks is not repeated every
                // frame. From the default 120 warm-up frames at most 56 batches run, up to 1800
                // frames; a warm-up that is already that long skips the wait.
                for (int i = 0; i < 30; i++, warmed++)
                    probe.RunFrame(Frame);
            }
            // The broad phase drops the pairs of sleeping bodies a slice per step after they fall asleep.
            for (int i = 0; i < AfterSleepFrames; i++, warmed++)
                probe.RunFrame(Frame);
        }
        // Can be far above the requested warm-up for an idle hole, so the report prints the actual
        // count for each run.
        run.WarmupFrames = warmed;
        run.AwakeBefore = Awake(controller);

        // Baselines for the window, taken after all settling. What falls or changes during warm-up
        // is left out of the differences below.
        int fallsBefore = run.Falls;
        int blocksBefore = controller.CurrentLevel?.killBricks.Count ?? 0;
        Sinkhole.Platform.Core.Transform? hole = PlayerController.Instance?.hole;
        // Starts inverted so that the first position sets both ends. Without a hole the two
        // vectors keep these extremes.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int logLines = 0;
        void CountLine(LogLevel level, string message) => logLines++;
        Log.LineWritten += CountLine;
        // Started before the baselines are read, so the cost of enabling the events falls outside
        // the measured differences.
        census?.Start();

        int gen0 = GC.CollectionCount(0);
        // Asks for a precise total, since the approximate one can leave out memory threads have
        // allocated but not yet reported, which would matter when looking for a few bytes a frame.
        long allBytes = GC.GetTotalAllocatedBytes(precise: true);
        TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < measured; i++)
        {
            // The list was created with room for all measured frames, so adding a sample does not
            // grow it and allocate inside the window.
            run.Samples.Add(probe.RunFrame(Frame));
            if (hole is not null)
            {
                Vector3 p = hole.Position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // Sums the processor time of all threads, so it can exceed the wall time of a frame. The
        // Max avoids dividing by zero when no frames are measured.
        run.CpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, measured);
        run.AllThreadsBytes = GC.GetTotalAllocatedBytes(precise: true) - allBytes;
        run.Gen0 = GC.CollectionCount(0) - gen0;

        // Comes after the counters are read because stopping sleeps for 1.5 seconds to let queued
        // events arrive.
        census?.Stop();
        Log.LineWritten -= CountLine;
        run.LogLines = logLines;
        run.WindowFalls = run.Falls - fallsBefore;
        run.BlocksBefore = blocksBefore;
        run.BlocksAfter = controller.CurrentLevel?.killBricks.Count ?? 0;
        run.AwakeAfter = Awake(controller);
        run.HoleMin = min;
        run.HoleMax = max;
        // The scene's closing state is read here, while the scene is still alive and outside the
        // window, since LastCollected uses reflection and allocates.
        run.Renderers = RenderRegistry.Renderers.Count;
        (run.Batches, run.Instances) = draw.LastCollected();
        run.DrawCalls = draw.DrawCalls;
        return run;
    }

    /// <summary>
    /// Counts the living target blocks whose body is not asleep. A block without a body counts as
    /// resting, and with no current level the answer is 0, which ends the settling loop at once.
    /// </summary>
    private static int Awake(GameController controller)
    {
        int awake = 0;
        if (controller.CurrentLevel is not { } level)
            return 0;
        foreach (Block block in level.killBricks)
        {
            if (block.IsAlive && block.SceneObject.GetComponent<RigidBody>() is { IsSleeping: false })
                awake++;
        }
        return awake;
    }

    private static void Census(DrawSubmission draw, string text, bool dragged, BenchOptions options)
    {
        // Long enough for small allocations to show among samples taken about every 100 KB: 50
        // bytes a frame make 150,000 bytes here, about one sample, but only 15,000 over the
        // default 300 frames.
        const int frames = 3000;
        using var census = new AllocationCensus();
        // The scenario starts and stops the census around its own window, so warm-up allocations
        // are not tallied. Its timings are dropped because the listener disturbs them.
        RunScenario(draw, text, dragged, options, frames, census);
        IReadOnlyList<(string Type, bool Main, int Ticks, long Bytes)> results = census.Results();
        Console.WriteLine($"  allocation census over {frames} frames (sampled about every 100 KB; the listener's own dispatch allocates on another thread):");
        if (results.Count == 0)
            Console.WriteLine("    no allocation samples");
        // The results come sorted by bytes, largest first, so this keeps the 15 heaviest pairs of
        // type and thread.
        foreach ((string type, bool main, int ticks, long bytes) in results.Take(15))
            Console.WriteLine($"    {(main ? "main " : "other")} {ticks,5} samples  ~{bytes / 1024.0,8:F0} KiB  {type}");
    }

    /// <summary>
    /// Needs at least one run, and reads the window length from the first because all runs share
    /// it. Section figures come from the frames of all runs together, 3 x 300 = 900 by default,
    /// while the closing state of the scene comes from the last run only.
    /// </summary>
    private static void Report(int count, bool dragged, List<ScenarioRun> runs, BenchOptions options)
    {
        var samples = runs.SelectMany(r => r.Samples).ToList();
        Console.WriteLine();
        Console.WriteLine($"### {count} blocks, {(dragged ? "hole dragged over the heap" : "hole idle, heap asleep")} ({runs.Count} x {runs[0].Samples.Count} frames " +
                          $"after {string.Join("/", runs.Select(r => r.WarmupFrames))} warm-up frames)");
        Console.WriteLine($"  {"section",-26} {"median ms",10} {"p95 ms",8} {"max ms",8} {"B/frame main",13}");
        Row("input", samples, s => s.InputMs, s => s.InputBytes);
        Row("update (hooks, routines)", samples, s => s.UpdateMs, s => s.UpdateBytes);
        Row("physics (fixed steps)", samples, s => s.PhysicsMs, s => s.PhysicsBytes);
        // These indented rows break down the physics row above, so they must not be added to it
        // again.
        if (options.SplitPhysics)
        {
            Row("  joins and leaves", samples, s => s.StructureMs, null);
            Row("  push moved transforms", samples, s => s.PushMs, null);
            Row("  solver (library)", samples, s => s.SolveMs, null);
            Row("  pull poses back", samples, s => s.PullMs, null);
            Row("  triggers and hooks", samples, s => s.TriggerMs, null);
        }
        Row("draw: CPU batching", samples, s => s.CollectMs, s => s.DrawBytes);
        bool windowed = options.Windowed;
        if (windowed)
            Row("draw: full, GPU calls", samples, s => s.GpuDrawMs, null);
        Row("end of frame", samples, s => s.EndMs, s => s.EndBytes);
        Row("total frame", samples, s => s.TotalMs, s => s.TotalBytes);
        // On a busy machine a frame's wall time mostly measures the wait for a core; the work done is steadier.
        Console.WriteLine($"  process CPU per frame (all threads): {string.Join(", ", runs.Select(r => Fmt(r.CpuMsPerFrame)))} ms");
        // One median per run shows how far the runs differ, which the pooled table hides.
        Console.WriteLine($"  per-run total medians: {string.Join(", ", runs.Select(r => Fmt(Samples.Median(r.Samples.Select(s => s.TotalMs).ToList()))))} ms; " +
                          $"physics steps per frame: {samples.Average(s => s.Steps):F2}");

        int allocatingFrames = samples.Count(s => s.TotalBytes > 0);
        // The byte totals of all runs are divided by the pooled frame count: three runs of 4,800
        // bytes over 900 frames give 16 bytes a frame.
        double allThreads = runs.Sum(r => (double)r.AllThreadsBytes) / samples.Count;
        Console.WriteLine($"  allocated: main thread {samples.Average(s => (double)s.TotalBytes):F1} B/frame (frames allocating: {allocatingFrames} of {samples.Count}, " +
                          $"largest {samples.Max(s => s.TotalBytes)} B); all threads {allThreads:F1} B/frame; gen0 collections: {string.Join(", ", runs.Select(r => r.Gen0))}");
        ScenarioRun last = runs[^1];
        Console.WriteLine($"  first frame (builds the run): median {Fmt(Samples.Median(runs.Select(r => r.FirstFrameMs).ToList()))} ms; " +
                          $"targets at start {last.BlocksAtStart}, at window start {last.BlocksBefore}, at end {last.BlocksAfter}, " +
                          $"fallen in window {Fmt(runs.Average(r => (double)r.WindowFalls))} (mean of runs), awake at window start {last.AwakeBefore}, at end {last.AwakeAfter}" +
                          $"{(runs.Any(r => r.GameOver) ? ", game over seen" : "")}{(runs.Any(r => r.Won) ? ", run won" : "")}");
        Console.WriteLine($"  hole x {Fmt(last.HoleMin.X)}..{Fmt(last.HoleMax.X)}, z {Fmt(last.HoleMin.Z)}..{Fmt(last.HoleMax.Z)}; " +
                          $"active renderers {last.Renderers}, batches {last.Batches}, instances {last.Instances}" +
                          $"{(windowed ? $", draw calls {last.DrawCalls}" : "")}; log lines in window {runs.Sum(r => r.LogLines)}");
    }

    /// <summary>
    /// Prints one table line, with time and bytes picked from each sample by the given functions.
    /// Times are shown as median, 95th percentile and maximum, bytes as a mean; a null bytes
    /// function prints a dash for sections without a byte figure of their own.
    /// </summary>
    private static void Row(string name, List<FrameSample> samples, Func<FrameSample, double> time, Func<FrameSample, long>? bytes)
    {
        var t = samples.Select(time).ToList();
        string b = bytes is null ? "-" : samples.Average(s => (double)bytes(s)).ToString("F1", CultureInfo.InvariantCulture);
        Console.WriteLine($"  {name,-26} {Samples.Median(t),10:F3} {Samples.Percentile(t, 0.95),8:F3} {Samples.Max(t),8:F3} {b,13}");
    }

    /// <summary>
    /// Up to three decimals with trailing zeros dropped, and a point as separator in every locale:
    /// 0.1234 prints as 0.123 and 5 as 5.
    /// </summary>
    private static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns false with a message on the error stream when there is no display or the window
    /// fails to open. Run then returns before its try block, so CloseWindow is not called for a
    /// window that never became ready.
    /// </summary>
    private static bool OpenWindow(bool msaa, (int Width, int Height) size)
    {
        if (!GameHost.HasDisplay)
        {
            Console.Error.WriteLine("--windowed needs a display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window asks for 4x multisampling; without it the cost of the samples shows.
        if (msaa)
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(size.Width, size.Height, "Sinkhole bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return false;
        }
        // No frame cap: the loop runs as fast as it can and draw times hold no waiting.
        Raylib.SetTargetFPS(0);
        // Set only once the window is known to be ready, and cleared again before it is closed, so
        // the flag is not true without a window behind it.
        WindowState.IsOpen = true;
        Console.WriteLine($"window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, GL {Rlgl.GetVersion()}, {(msaa ? "4x MSAA asked" : "no MSAA")}");
        return true;
    }

    private static void CloseWindow()
    {
        WindowState.IsOpen = false;
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Collects the figures of one scenario; the frame count only sets the initial capacity of the
    /// sample list.
    /// </summary>
    private sealed class ScenarioRun(int frames)
    {
        public readonly List<FrameSample> Samples = new(frames);
        public double FirstFrameMs;

        /// <summary>The process's processor time over the measured frames, every thread (the GL driver's too), per frame.</summary>
        public double CpuMsPerFrame;
        public long AllThreadsBytes;
        public int Gen0;
        /// <summary>
        /// Counts from the loading of the scene, unlike WindowFalls, which covers the measured
        /// frames only.
        /// </summary>
        public int Falls;
        public int WindowFalls;
        public bool GameOver;
        public bool Won;
        public int BlocksAtStart;
        public int BlocksBefore;
        public int BlocksAfter;
        public Vector3 HoleMin;
        public Vector3 HoleMax;
        public int Renderers;
        public int Batches;
        public int Instances;
        public int DrawCalls;
        public int LogLines;
        public int WarmupFrames;
        public int AwakeBefore;
        public int AwakeAfter;
    }
}
