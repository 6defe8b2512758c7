/*
 * Turns the command line into one settings object for the benchmarks. Parse checks the command
 * word first, then walks the remaining arguments, writing each option over its default, and hands
 * back either a complete object or null with an error text. The setters are private, so callers
 * only read the result. Options are not matched against the command: "stage --windowed" parses,
 * and the flag is simply set.
 */
using System.Globalization;

namespace Sinkhole.Bench;

/// <summary>What to run and how long: parsed from the command line, defaults tuned for a full run of a few minutes.</summary>
internal sealed class BenchOptions
{
    public string Command { get; private set; } = "";
    public int StageBlocks { get; private set; } = 1000;
    public int Steps { get; private set; } = 600;
    /// <summary>
    /// Has three separate defaults (this, FrameRuns and VersusRuns) so that commands can differ
    /// when --runs is absent; giving --runs sets all three alike.
    /// </summary>
    public int Runs { get; private set; } = 5;
    public int WarmupRuns { get; private set; } = 3;
    /// <summary>
    /// Block counts to measure, one entry per scene size; --counts replaces the whole list rather
    /// than adding to it.
    /// </summary>
    public int[] FrameBlocks { get; private set; } = [200, 1000, 3000];
    public int WarmupFrames { get; private set; } = 120;
    public int MeasuredFrames { get; private set; } = 300;
    public int FrameRuns { get; private set; } = 3;
    public int VersusRuns { get; private set; } = 5;
    public bool Windowed { get; private set; }

    /// <summary>Opens the frames benchmark's window without the game's 4x multisampling, to measure what it costs.</summary>
    public bool NoMsaa { get; private set; }

    /// <summary>The frames benchmark's window size (default the portrait 540 x 960), for the cost of a wide window.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public bool AllocationTypes { get; private set; }
    public bool SplitPhysics { get; private set; }
    public int VersusFrames { get; private set; } = 240;
    public string? GamePath { get; private set; }

    public const string Usage =
        "usage: Sinkhole.Bench stage [--blocks N] [--steps N] [--runs N]\n" +
        "       Sinkhole.Bench frames [--counts 200,1000,3000] [--warmup N] [--frames N] [--runs N] [--windowed [--no-msaa] [--size WxH]] [--alloc-types] [--physics-split]\n" +
        "       Sinkhole.Bench versus [--counts 200,1000,3000] [--frames N] [--runs N] [--windowed] [--alloc-types]\n" +
        "       Sinkhole.Bench startup [--runs N] [--game PATH/Sinkhole.dll]\n" +
        "       Sinkhole.Bench headless [--runs N] [--game PATH/Sinkhole.dll]\n" +
        "       Sinkhole.Bench run-build [--runs N]\n" +
        "       Sinkhole.Bench editor-drag [--frames N] [--runs N]";

    /// <summary>
    /// Returns null exactly when error is set, so a caller may test either. Option names and
    /// commands are matched with their exact case.
    /// </summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new BenchOptions();
        // The length test must come first, since it keeps args[0] from being read on an empty
        // command line.
        if (args.Length == 0 || args[0] is not ("stage" or "frames" or "versus" or "startup" or "headless" or "run-build" or "editor-drag"))
        {
            error = Usage;
            return null;
        }
        o.Command = args[0];
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. It takes
            // whatever comes next, even another option: "--blocks --steps 300" fails with
            // '--steps' as the bad number. At the end of the line it gives null, which each case
            // rejects.
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--windowed": o.Windowed = true; break;
                case "--no-msaa": o.NoMsaa = true; break;
                case "--size":
                    string? size = Value();
                    // "540x960" gives two parts; "540" or "540X960" gives one and is refused, as
                    // is a missing value, which becomes an empty array.
                    string[] parts = size?.Split('x') ?? [];
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w >= 200
                        && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) && h >= 200)
                        o.WindowSize = (w, h);
                    else
                        error = $"--size needs WIDTHxHEIGHT of at least 200 each, got '{size}'";
                    break;
                case "--game":
                    o.GamePath = Value();
                    if (o.GamePath is null || !File.Exists(o.GamePath))
                        error = $"--game needs the path of a built Sinkhole.dll, got '{o.GamePath}'";
                    break;
                case "--alloc-types": o.AllocationTypes = true; break;
                case "--physics-split": o.SplitPhysics = true; break;
                case "--blocks": o.StageBlocks = Positive(Value(), a, ref error); break;
                // Small values are raised to 121 without an error: --steps 50 runs 121 steps.
                case "--steps": o.Steps = Math.Max(121, Positive(Value(), a, ref error)); break;
                case "--runs":
                    int runs = Positive(Value(), a, ref error);
                    o.Runs = runs;
                    o.FrameRuns = runs;
                    o.VersusRuns = runs;
                    break;
                case "--warmup": o.WarmupFrames = Positive(Value(), a, ref error); break;
                case "--frames":
                    o.MeasuredFrames = Positive(Value(), a, ref error);
                    o.VersusFrames = o.MeasuredFrames;
                    break;
                case "--counts":
                    string? list = Value();
                    // A bad entry becomes -1, which no valid count can be, so one bad entry
                    // rejects the list: "200,abc" turns into 200, -1 and fails, as does a trailing
                    // comma.
                    int[]? counts = list?.Split(',').Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : -1).ToArray();
                    if (counts is null || counts.Length == 0 || counts.Any(n => n < 0))
                        error = $"--counts needs positive numbers separated by commas, got '{list}'";
                    else
                        o.FrameBlocks = counts;
                    break;
                default:
                    error = $"unknown option '{a}'\n{Usage}";
                    break;
            }
            // Checked after every option, so the first mistake is reported and a later one can't
            // overwrite it.
            if (error is not null)
                return null;
        }
        return o;
    }

    /// <summary>
    /// On failure the 1 is only a filler: error is set, so Parse discards the half-filled options.
    /// Null text fails like any other non-number.
    /// </summary>
    private static int Positive(string? text, string option, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
            return n;
        error = $"{option} needs a positive whole number, got '{text}'";
        return 1;
    }
}
