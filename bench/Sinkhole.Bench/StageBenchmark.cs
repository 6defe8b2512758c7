/*
 * Measures how long a generated stage takes to build and step, with physics multithreaded and
 * single-threaded. Run generates one text and hands it to RunOnce for the warm-up runs, the
 * measured runs and a final allocation census, so each run works on the same blocks. RunOnce
 * resets the process state, builds the platform and level, and records each step in a StageRun;
 * Report then pools the runs of one mode and prints them. Index 0 of the per-step arrays is the
 * step in which the blocks join the physics, so it counts towards the build and is kept out of the
 * later step figures.
 */
using System.Diagnostics;
using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;
using Sinkhole.Scenes;

namespace Sinkhole.Bench;

/// <summary>
/// Builds one stage of many blocks on a real platform and steps its physics: build cost (text to objects, the
/// stage shown, bodies joining at the first step) and the cost of each later step while the heap settles.
/// </summary>
internal static class StageBenchmark
{
    /// <summary>
    /// Simulated time per step, independent of how long the step takes to compute: 600 steps are 10
    /// simulated seconds.
    /// </summary>
    private const float Step = 1f / 60f;

    public static void Run(BenchOptions options)
    {
        int count = options.StageBlocks;
        string text = StageTextGenerator.Build(count, forbiddenEvery: 7);
        Console.WriteLine($"## stage: {count} records ({text.Length} chars), pitch {StageTextGenerator.PitchFor(count).ToString(CultureInfo.InvariantCulture)}, " +
                          $"{StageTextGenerator.LayersFor(count)} layers, {options.Steps} steps of 1/60 s, " +
                          $"{options.WarmupRuns} warm-up run(s) + {options.Runs} measured run(s) per mode, modes interleaved");
        // Warm-up runs first, then the two modes take turns, so neither gets the JIT's later tiers alone.
        for (int r = 0; r < options.WarmupRuns; r++)
        {
            RunOnce(text, count, options.Steps, multiThreaded: true, census: null);
            RunOnce(text, count, options.Steps, multiThreaded: false, census: null);
        }
        var multi = new List<StageRun>();
        var single = new List<StageRun>();
        for (int r = 0; r < options.Runs; r++)
        {
            multi.Add(RunOnce(text, count, options.Steps, multiThreaded: true, census: null));
            single.Add(RunOnce(text, count, options.Steps, multiThreaded: false, census: null));
        }
        Report("multithreaded physics (the game's setting)", multi, options.Steps);
        Report("single-threaded physics", single, options.Steps);

        // The census gets a run of its own, whose StageRun is dropped, so the listener's overhead
        // does not reach the timings reported above.
        using var censusListener = new AllocationCensus();
        RunOnce(text, count, options.Steps, multiThreaded: false, censusListener);
        Console.WriteLine();
        Console.WriteLine("### allocation census, single-threaded run, steps 2..600 (sampled about every 100 KB)");
        foreach ((string type, bool main, int ticks, long bytes) in censusListener.Results().Take(12))
            Console.WriteLine($"    {(main ? "main " : "other")} {ticks,5} samples  ~{bytes / 1024.0,8:F0} KiB  {type}");
        // RunOnce resets before a run but not after it, so the last run is cleared here.
        ProcessState.Reset();
    }

    private static StageRun RunOnce(string text, int count, int steps, bool multiThreaded, AllocationCensus? census)
    {
        // The reset comes before the world is fetched and configured, so the settings below apply
        // to the world this run steps.
        ProcessState.Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects whose finalizers have just run, so garbage from an
        // earlier run is less likely to be collected during this one's timings.
        GC.Collect();

        PhysicsWorld world = PhysicsWorld.Current;
        world.MultiThreaded = multiThreaded;
        CollisionMatrix.Apply(world);
        Template platformTemplate = PlatformTemplate.Create(BlockTemplates.Create());
        SceneObject platformObject = Objects.Instantiate(platformTemplate);
        Game.Platform platform = platformObject.GetComponent<Game.Platform>()!;
        Level level = platform.level!;
        level.stageName = "bench";
        // The platform's own bodies join first, so the measured first step is about the blocks.
        world.Step(Step);

        var run = new StageRun(steps);
        // Taken before the build, so the collection count covers both the build and the steps.
        int gen0 = GC.CollectionCount(0);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        level.GenerateLevelWithCSV(text);
        long t1 = Stopwatch.GetTimestamp();
        platform.setStart();
        level.enableLevel();
        long t2 = Stopwatch.GetTimestamp();
        // Counts this thread only, and is read after t2 so that the read is not timed.
        run.BuildBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        run.ParseAndInstantiateMs = Samples.TicksToMs(t1 - t0);
        run.EnableMs = Samples.TicksToMs(t2 - t1);

        for (int i = 0; i < steps; i++)
        {
            // The census starts at the second step, which leaves the build and the joining step
            // out of it.
            if (i == 1)
                census?.Start();
            long threadBefore = GC.GetAllocatedBytesForCurrentThread();
            // A precise total over all threads is costly to gather, so it is read outside the s0
            // to s1 interval. Comparing it with the thread's own count shows what other threads
            // allocated.
            long allBefore = GC.GetTotalAllocatedBytes(precise: true);
            long s0 = Stopwatch.GetTimestamp();
            world.Step(Step);
            long s1 = Stopwatch.GetTimestamp();
            run.StepMs[i] = Samples.TicksToMs(s1 - s0);
            run.StepThreadBytes[i] = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
            run.StepAllBytes[i] = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        }
        run.Gen0Collections = GC.CollectionCount(0) - gen0;
        census?.Stop();

        // Blocks are inspected after the last step, so the figures describe the settled heap and
        // the walk costs no measured time.
        List<Block> blocks = level.SceneObject.GetComponentsInChildren<Block>();
        run.Blocks = blocks.Count;
        foreach (Block b in blocks)
        {
            // A block without a rigid body still counts as a block, but not as awake.
            RigidBody? body = b.SceneObject.GetComponent<RigidBody>();
            if (body is not null && !body.IsSleeping)
                run.AwakeAtEnd++;
            if (b.Transform.Position.Y < -0.5f)
                run.FellOff++;
        }
        // A mismatch only warns: the run is still reported, but its times then belong to a
        // different number of blocks than the heading says.
        if (run.Blocks != count)
            Console.WriteLine($"  warning: {run.Blocks} blocks built from {count} records");
        return run;
    }

    /// <summary>
    /// Needs at least one run, because the end state is read from the last entry.
    /// </summary>
    private static void Report(string mode, List<StageRun> runs, int steps)
    {
        Console.WriteLine();
        Console.WriteLine($"### {mode}");
        var firstSteps = runs.Select(r => r.StepMs[0]).ToList();
        // Totals are summed per run before the median is taken, so the printed median total need
        // not equal the sum of the medians of its parts.
        var builds = runs.Select(r => r.ParseAndInstantiateMs + r.EnableMs + r.StepMs[0]).ToList();
        Console.WriteLine($"  build, per run (text -> objects | stage shown | first step, bodies join | total):");
        foreach (StageRun r in runs)
        {
            Console.WriteLine($"    {r.ParseAndInstantiateMs,8:F2} ms | {r.EnableMs,6:F2} ms | {r.StepMs[0],7:F2} ms | {r.ParseAndInstantiateMs + r.EnableMs + r.StepMs[0],8:F2} ms" +
                              $"   ({r.BuildBytes / 1024.0 / 1024.0:F2} MiB allocated before the first step)");
        }
        Console.WriteLine($"  build total, median of runs: {Samples.Median(builds):F2} ms " +
                          $"(text -> objects {Samples.Median(runs.Select(r => r.ParseAndInstantiateMs).ToList()):F2} ms, " +
                          $"first step {Samples.Median(firstSteps):F2} ms)");

        // Steps after the joining one, pooled over runs.
        var all = new List<double>();
        var first = new List<double>();
        var last = new List<double>();
        foreach (StageRun r in runs)
        {
            all.AddRange(Samples.Slice(r.StepMs, 1, steps - 1));
            first.AddRange(Samples.Slice(r.StepMs, 1, 60));
            last.AddRange(Samples.Slice(r.StepMs, steps - 60, 60));
        }
        Console.WriteLine($"  step 2..{steps}: median {Samples.Median(all):F3} ms, p95 {Samples.Percentile(all, 0.95):F3} ms, max {Samples.Max(all):F3} ms");
        Console.WriteLine($"  steps 2..61 (settling): median {Samples.Median(first):F3} ms, p95 {Samples.Percentile(first, 0.95):F3} ms");
        Console.WriteLine($"  last 60 steps:          median {Samples.Median(last):F3} ms, p95 {Samples.Percentile(last, 0.95):F3} ms");
        // Medians per run show whether a single run was slow, which the pooled figures can hide.
        Console.WriteLine($"  per-run step medians: {string.Join(", ", runs.Select(r => Samples.Median(Samples.Slice(r.StepMs, 1, steps - 1)).ToString("F3", CultureInfo.InvariantCulture)))} ms");

        // Bytes are averaged because a median would hide rare allocations: 59 steps of 0 bytes and
        // one of 6000 have a mean of 100 but a median of 0.
        double threadFirst = Samples.Mean(runs.SelectMany(r => Samples.Slice(r.StepThreadBytes, 1, 60)).ToList());
        double threadLast = Samples.Mean(runs.SelectMany(r => Samples.Slice(r.StepThreadBytes, steps - 60, 60)).ToList());
        double allFirst = Samples.Mean(runs.SelectMany(r => Samples.Slice(r.StepAllBytes, 1, 60)).ToList());
        double allLast = Samples.Mean(runs.SelectMany(r => Samples.Slice(r.StepAllBytes, steps - 60, 60)).ToList());
        double allAll = Samples.Mean(runs.SelectMany(r => Samples.Slice(r.StepAllBytes, 1, steps - 1)).ToList());
        Console.WriteLine($"  bytes allocated per step, main thread: first 60 {threadFirst:F0}, last 60 {threadLast:F0}; " +
                          $"all threads: first 60 {allFirst:F0}, last 60 {allLast:F0}, steps 2..{steps} {allAll:F0}");
        Console.WriteLine($"  first step (join) allocates, all threads: median {Samples.Median(runs.Select(r => r.StepAllBytes[0]).ToList()) / 1024.0:F0} KiB");
        StageRun lastRun = runs[^1];
        Console.WriteLine($"  end state of the last run: {lastRun.Blocks} blocks, {lastRun.AwakeAtEnd} awake, {lastRun.FellOff} below the floor; " +
                          $"gen0 collections during the run: {lastRun.Gen0Collections}");
    }

    /// <summary>
    /// Results of one run; the arrays are sized up front, so recording a step allocates nothing
    /// that would show up in the byte counts.
    /// </summary>
    private sealed class StageRun(int steps)
    {
        public double ParseAndInstantiateMs;
        public double EnableMs;
        public long BuildBytes;
        public readonly double[] StepMs = new double[steps];
        /// <summary>
        /// Byte counts are stored as doubles so that they can go through the same Samples helpers
        /// as the times.
        /// </summary>
        public readonly double[] StepThreadBytes = new double[steps];
        public readonly double[] StepAllBytes = new double[steps];
        public int Gen0Collections;
        public int Blocks;
        public int AwakeAtEnd;
        public int FellOff;
    }
}
