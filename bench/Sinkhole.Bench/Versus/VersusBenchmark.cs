using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Bench.Versus;

/// <summary>
/// The engine against the bare libraries on the same scene: for each block count and state, both sides are built
/// and warmed (at rest: until both heaps sleep), then measured in rounds: within a round the sides take turns
/// every <see cref="Slice"/> frames until each has run its frames, the side that starts swapped every round. Each
/// round gives a ratio of medians, engine over bare; a case prints the median ratio and the spread over the rounds,
/// for the physics step, the whole frame, and the process's processor time per frame.
/// </summary>
internal static class VersusBenchmark
{
    /// <summary>
    /// At 1/60 s per frame this is 2 s of simulated time.
    /// </summary>
    private const int WarmupFrames = 120;
    /// <summary>
    /// The most frames a side gets to fall asleep, 40 s of simulated time; a heap still awake after
    /// that is measured as it is.
    /// </summary>
    private const int MaxSettleFrames = 2400;
    /// <summary>
    /// Run after the wait for sleep, so that the clean-up that follows it is over before measuring
    /// starts.
    /// </summary>
    private const int AfterSleepFrames = 120;

    /// <summary>Frames a side runs before the other takes its turn within a round.</summary>
    private const int Slice = 30;

    public static int Run(BenchOptions options)
    {
        bool windowed = options.Windowed;
        // A failed opening returns before the try block, so the finally below never closes a
        // window that was not opened.
        if (windowed && !OpenWindow())
            return 1;
        try
        {
            // Declared inside the try, so these are disposed before the finally closes the window
            // and takes the GL context with it.
            using var draw = new DrawSubmission(windowed);
            using BareDraw? bareDraw = windowed ? new BareDraw() : null;
            IRenderSystem engineRenderer = new EngineRenderer(draw);
            int frames = options.VersusFrames;
            int rounds = options.VersusRuns;
            Console.WriteLine($"## versus: engine against bare Jitter2 + Raylib-cs, {(windowed ? "in a window (540 x 960, no MSAA)" : "headless (frame = update, physics, draw batching)")}; " +
                              $"{rounds} alternating rounds of {frames} frames per side and case");

            // Both sides once, small, so the JIT has compiled the hot paths of each before anything is measured.
            RunCase(200, dragged: true, 2, 300, engineRenderer, bareDraw, quiet: true);
            foreach (int count in options.FrameBlocks)
            {
                // The resting case comes first, then the dragged one; each builds its scene anew.
                foreach (bool dragged in new[] { false, true })
                    RunCase(count, dragged, rounds, frames, engineRenderer, bareDraw, quiet: false);
                if (options.AllocationTypes)
                    Census(count, engineRenderer);
            }
            return 0;
        }
        finally
        {
            if (windowed)
                CloseWindow();
        }
    }

    private static void RunCase(int count, bool dragged, int rounds, int frames, IRenderSystem engineRenderer, BareDraw? bareDraw, bool quiet)
    {
        var engine = new EngineSide(count, dragged, engineRenderer);
        var bare = new BareSide(count, dragged, bareDraw);
        try
        {
            int engineFrame = 0;
            int bareFrame = 0;
            for (; engineFrame < WarmupFrames; engineFrame++)
                engine.RunFrame(engineFrame);
            for (; bareFrame < WarmupFrames; bareFrame++)
                bare.RunFrame(bareFrame);
            if (!dragged)
            {
                // A heap at rest: big heaps take longer than the warm-up to fall asleep, and the broad phase then
                // drops their pairs a slice per step.
                engineFrame = Settle(engine, engineFrame);
                bareFrame = Settle(bare, bareFrame);
            }

            var physicsRatios = new List<double>();
            var frameRatios = new List<double>();
            var cpuRatios = new List<double>();
            var engineWindows = new List<Window>();
            var bareWindows = new List<Window>();
            for (int r = 0; r < rounds; r++)
            {
                // Within a round the sides take turns every few frames, the first side swapped every round, so a
                // change in the machine's load falls on both sides alike.
                var engineTally = new Tally(frames);
                var bareTally = new Tally(frames);
                for (int done = 0; done < frames; done += Slice)
                {
                    int n = Math.Min(Slice, frames - done);
                    if (r % 2 == 0)
                    {
                        engineTally.Measure(engine, ref engineFrame, n);
                        bareTally.Measure(bare, ref bareFrame, n);
                    }
                    else
                    {
                        bareTally.Measure(bare, ref bareFrame, n);
                        engineTally.Measure(engine, ref engineFrame, n);
                    }
                }
                Window e = engineTally.Window(), b = bareTally.Window();
                engineWindows.Add(e);
                bareWindows.Add(b);
                physicsRatios.Add(e.PhysicsMs / b.PhysicsMs);
                frameRatios.Add(e.FrameMs / b.FrameMs);
                cpuRatios.Add(e.CpuMs / b.CpuMs);
            }
            if (quiet)
                return;

            string state = dragged ? "drag" : "rest";
            Console.WriteLine($"  {count} {state}: engine physics {Ms(Median(engineWindows, w => w.PhysicsMs))} ms, frame {Ms(Median(engineWindows, w => w.FrameMs))} ms; " +
                              $"bare physics {Ms(Median(bareWindows, w => w.PhysicsMs))} ms, frame {Ms(Median(bareWindows, w => w.FrameMs))} ms (medians of round medians); " +
                              $"processor time per frame, every thread: engine {Ms(Median(engineWindows, w => w.CpuMs))} ms, bare {Ms(Median(bareWindows, w => w.CpuMs))} ms; " +
                              $"allocated per frame: engine {Fmt(engineWindows.Average(w => w.MeanBytes), "0.#")} B (largest {engineWindows.Max(w => w.LargestBytes)} B), " +
                              $"bare {Fmt(bareWindows.Average(w => w.MeanBytes), "0.#")} B (largest {bareWindows.Max(w => w.LargestBytes)} B); " +
                              $"awake {engine.Awake()} / {bare.Awake()}, mean height {Fmt(engine.MeanHeight(), "0.000")} / {Fmt(bare.MeanHeight(), "0.000")}");
            Print(count, state, "physics", physicsRatios);
            Print(count, state, "frame", frameRatios);
            Print(count, state, "cpu", cpuRatios);
        }
        finally
        {
            bare.Dispose();
            engine.Dispose();
        }
    }

    /// <summary>What the engine side allocates while dragging, by type (sampled about every 100 KB).</summary>
    private static void Census(int count, IRenderSystem engineRenderer)
    {
        // 50 s of simulated time, long enough to gather samples from allocations that are rare or
        // small.
        const int frames = 3000;
        var engine = new EngineSide(count, dragged: true, engineRenderer, splitPhysics: true);
        using var census = new AllocationCensus();
        // Not null here, since the side was created with splitPhysics.
        PhysicsPhases phases = engine.Phases!;
        long engineBytes = 0, libraryBytes = 0, frameBytes = 0;
        long engineTicks = 0, libraryTicks = 0;
        try
        {
            int frame = 0;
            for (; frame < WarmupFrames; frame++)
                engine.RunFrame(frame);
            // Started after the warm-up, so that allocations made while building the scene are not
            // sampled.
            census.Start();
            for (int i = 0; i < frames; i++)
            {
                // The counters are cleared before each frame because the loop adds their values to
                // its own totals; otherwise earlier frames would be counted again.
                phases.ResetCounters();
                frameBytes += engine.RunFrame(frame++).Bytes;
                engineBytes += phases.EngineBytes;
                libraryBytes += phases.LibraryBytes;
                libraryTicks += phases.SolveTicks;
                engineTicks += phases.StructureTicks + phases.PushTicks + phases.PullTicks + phases.TriggerTicks;
            }
            census.Stop();
        }
        finally
        {
            engine.Dispose();
        }
        // The rest is what remains of the frame's bytes: 500 B in all, with 300 B in the library's
        // step and 120 B in the engine's stages, leaves 80 B.
        Console.WriteLine($"  {count} drag, engine side, main thread over {frames} frames: the library's step {Fmt((double)libraryBytes / frames, "0.#")} B/frame, " +
                          $"the engine's own physics stages {Fmt((double)engineBytes / frames, "0.#")} B/frame, the rest of the frame {Fmt((double)(frameBytes - libraryBytes - engineBytes) / frames, "0.#")} B/frame");
        // The percentage sets the engine's own stages against the library's step: 0.2 ms on 2 ms
        // is 10%. The divisor is at least 1 tick, so a step that took no measurable time does not
        // divide by zero.
        Console.WriteLine($"  {count} drag, engine side, time per frame: the library's step {Ms(Samples.TicksToMs(libraryTicks) / frames)} ms, " +
                          $"the engine's own physics stages {Ms(Samples.TicksToMs(engineTicks) / frames)} ms ({Fmt(100.0 * engineTicks / Math.Max(1, libraryTicks), "0.0")}% on top of the step)");
        Console.WriteLine($"  {count} drag, engine side: allocation census by type (all threads, sampled)");
        foreach ((string type, bool main, int ticks, long bytes) in census.Results().Take(12))
            Console.WriteLine($"    {(main ? "main " : "other")} {ticks,5} samples  ~{bytes / 1024.0,8:F0} KiB  {type}");
    }

    /// <summary>
    /// Runs a side until its blocks sleep and returns the next frame number. Sleep is checked every
    /// 30 frames, so at most 80 batches fit into the limit of 2400, and the 120 closing frames run
    /// in either case. Entered at frame 120, it returns 240 if the blocks already sleep and 2640 at
    /// the latest.
    /// </summary>
    private static int Settle(IVersusSide side, int frame)
    {
        int limit = frame + MaxSettleFrames;
        while (frame < limit && side.Awake() > 0)
        {
            for (int i = 0; i < 30; i++)
                side.RunFrame(frame++);
        }
        for (int i = 0; i < AfterSleepFrames; i++)
            side.RunFrame(frame++);
        return frame;
    }

    /// <summary>One side's frames of a round, measured in slices: their times, allocations and processor time.</summary>
    private sealed class Tally(int frames)
    {
        private readonly List<double> _physics = new(frames);
        private readonly List<double> _total = new(frames);
        private long _bytes;
        private long _largest;
        private double _cpuMs;

        public void Measure(IVersusSide side, ref int frame, int count)
        {
            TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < count; i++)
            {
                FrameTimes t = side.RunFrame(frame++);
                _physics.Add(Samples.TicksToMs(t.PhysicsTicks));
                _total.Add(Samples.TicksToMs(t.FrameTicks));
                _bytes += t.Bytes;
                _largest = Math.Max(_largest, t.Bytes);
            }
            _cpuMs += (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        }

        public Window Window()
        {
            int count = Math.Max(1, _total.Count);
            return new Window(Samples.Median(_physics), Samples.Median(_total), (double)_bytes / count, _largest, _cpuMs / count);
        }
    }

    /// <summary>
    /// The spread is taken over the rounds' ratios and not over single frames, so it shows how
    /// repeatable the result is.
    /// </summary>
    private static void Print(int count, string state, string section, List<double> ratios) =>
        Console.WriteLine($"versus {count} {state} {section} ratio {Fmt(Samples.Median(ratios), "0.00")} " +
                          $"(min {Fmt(ratios.Min(), "0.00")}, max {Fmt(ratios.Max(), "0.00")})");

    private static double Median(List<Window> windows, Func<Window, double> pick) => Samples.Median(windows.Select(pick).ToList());

    private static string Ms(double v) => Fmt(v, "0.000");

    private static string Fmt(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    private static bool OpenWindow()
    {
        if (!GameHost.HasDisplay)
        {
            Console.Error.WriteLine("--windowed needs a display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA: both sides draw into the same plain window.
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "Sinkhole versus");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return false;
        }
        // Zero removes the frame rate cap; with one, EndDrawing would wait and the frame times
        // would measure the cap.
        Raylib.SetTargetFPS(0);
        // Set only once raylib reports the window ready; CloseWindow clears it again before the
        // window goes.
        WindowState.IsOpen = true;
        Console.WriteLine($"window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, GL {Rlgl.GetVersion()}");
        return true;
    }

    private static void CloseWindow()
    {
        WindowState.IsOpen = false;
        Raylib.CloseWindow();
    }

    /// <summary>Medians per frame of a window; CpuMs is the process's processor time per frame over it, every thread (the physics workers' and the GL driver's too).</summary>
    private readonly record struct Window(double PhysicsMs, double FrameMs, double MeanBytes, long LargestBytes, double CpuMs);

    /// <summary>The engine's renderer in the loop's draw slot: the whole draw in a window, its batching alone headless.</summary>
    private sealed class EngineRenderer(DrawSubmission draw) : IRenderSystem
    {
        public void Draw()
        {
            // Without a window there is no GL context to draw into, so only the batching work is
            // done and timed.
            if (draw.Windowed)
                draw.DrawWithGpu();
            else
                draw.Collect();
        }
    }
}
