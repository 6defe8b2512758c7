using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;
using Sinkhole.Scenes;
using Sinkhole.StageFormat;
using Sinkhole.Tests.Platform.UI;

namespace Sinkhole.Bench.Editor;

/// <summary>
/// The editor scene headless on a full stage (2,000 blocks in towers of four), all of them selected as a box
/// selection leaves them, one of them pressed and the pointer held and moved in a slow circle: every frame the
/// editor previews the whole selection moved (each block settling on what is under it) and redraws it. Gives the
/// main thread's processor time per frame (which a busy machine hardly moves), its wall time, and the whole
/// process's processor time per frame (the collector's threads too); no drawing.
/// </summary>
internal static class EditorDragBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 60;

    public static int Run(BenchOptions options)
    {
        int frames = Math.Max(60, options.MeasuredFrames);
        int runs = options.Runs;
        string folder = Path.Combine(Path.GetTempPath(), "sinkhole-bench-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "full.txt");
        File.WriteAllText(file, StageText.Write(FullStage()));
        Console.WriteLine($"## editor drag: {StageTextReader.MaxRecords} blocks selected and dragged, headless, {runs} runs of {frames} frames (after {WarmupFrames})");
        var thread = new List<double>();
        var wall = new List<double>();
        var process = new List<double>();
        try
        {
            for (int run = 0; run < runs; run++)
            {
                (double t, double w, double p, double p95) = Measure(file, frames);
                thread.Add(t);
                wall.Add(w);
                process.Add(p);
                Console.WriteLine($"  run {run + 1}: main thread {Ms(t)} ms (p95 {Ms(p95)}), wall {Ms(w)} ms, process {Ms(p)} ms a frame");
            }
        }
        finally
        {
            ProcessState.Reset();
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine($"editor drag all {StageTextReader.MaxRecords}: main thread {Ms(Samples.Median(thread))} ms a frame (min {Ms(thread.Min())}, max {Ms(thread.Max())}), " +
                          $"wall {Ms(Samples.Median(wall))} ms, process processor time {Ms(Samples.Median(process))} ms (medians over runs)");
        return 0;
    }

    /// <summary>The layout of the editor's micro-benchmark: towers of four, 0.1 apart, alternating roles by level.</summary>
    private static List<EditorBlock> FullStage()
    {
        var blocks = new List<EditorBlock>();
        for (int i = 0; blocks.Count < StageTextReader.MaxRecords; i++)
        {
            float x = -0.95f + (i % 20) * 0.1f, z = -1.35f + (i / 20) * 0.1f;
            for (int level = 0; level < 4 && blocks.Count < StageTextReader.MaxRecords; level++)
                blocks.Add(new EditorBlock('B', level % 2 == 0, new Vector3(0.08f), new Vector3(x, 0.04f + level * 0.08f, z), 0f));
        }
        return blocks;
    }

    /// <returns>Medians per frame: main-thread processor time, wall time; process processor time per frame; main-thread p95.</returns>
    private static (double Thread, double Wall, double Process, double ThreadP95) Measure(string file, int frames)
    {
        ProcessState.Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        var mouse = new TestPointer();
        BenchScene.InstallHeadless(mouse);
        if (!EditorSession.TryOpen(file, out string problem))
            throw new InvalidOperationException(problem);
        SceneManager.LoadSceneNow(SceneNames.Editor);
        RunFrames(2);
        EditorStage stage = EditorSession.Stage!;
        if (stage.Blocks.Length != StageTextReader.MaxRecords)
            throw new InvalidOperationException($"the editor read {stage.Blocks.Length} blocks");
        stage.Select(Enumerable.Range(0, stage.Blocks.Length));

        // Pressed on the top of a tower near the middle, then dragged around it.
        EditorBlock pressed = stage.Blocks[stage.Blocks.Length / 2 + 3];
        Vector3 grip = pressed.Position with { Y = pressed.Top };
        mouse.MoveTo(ScreenOf(grip));
        mouse.Down = true;
        RunFrames(1);
        var thread = new double[frames];
        var wall = new double[frames];
        TimeSpan processBefore = TimeSpan.Zero;
        for (int i = -WarmupFrames; i < frames; i++)
        {
            float a = i * 0.05f;
            mouse.MoveTo(ScreenOf(grip + new Vector3(0.3f * MathF.Cos(a) - 0.3f, 0f, 0.3f * MathF.Sin(a))));
            if (i == 0)
                processBefore = Process.GetCurrentProcess().TotalProcessorTime;
            double t0 = ThreadClock.NowMs();
            long w0 = Stopwatch.GetTimestamp();
            GameLoop.Current.RunFrame(Frame);
            if (i < 0)
                continue;
            wall[i] = Samples.TicksToMs(Stopwatch.GetTimestamp() - w0);
            thread[i] = ThreadClock.NowMs() - t0;
        }
        double process = (Process.GetCurrentProcess().TotalProcessorTime - processBefore).TotalMilliseconds / frames;
        mouse.Down = false;
        RunFrames(2);
        if (EditorSession.Stage!.Selection.Count != StageTextReader.MaxRecords)
            throw new InvalidOperationException("the drag lost the selection");
        return (Samples.Median(thread), Samples.Median(wall), process, Samples.Percentile(thread, 0.95));
    }

    private static void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    private static System.Numerics.Vector2 ScreenOf(Vector3 world)
    {
        Vector3 p = Camera.Main!.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
