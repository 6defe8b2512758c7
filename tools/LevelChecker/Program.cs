/*
 * Works in two passes over the names from StageList. The first reads and parses each stage text,
 * counting problems and recording block counts. The second has StagePlayer run a game process for
 * each chosen stage in parallel, prints a line as each ends, and then a summary. Optional steps
 * afterwards merge clear times through ReferenceTable and draw a contact sheet. The exit code
 * carries the verdict to a calling script.
 */
using System.Diagnostics;
using System.Globalization;
using Sinkhole.StageFormat;

namespace Sinkhole.Tools.LevelChecker;

/// <summary>
/// Checks the shipped stages: every stage text must be well formed, and the built-in player must clear every stage
/// (all targets down, no forbidden block down) within the time limit, in the game's own headless scene.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults named here are repeated by hand from the variables in Main, so change both
    /// together.
    /// </summary>
    private const string Usage = """
        Usage: LevelChecker [--parse-only] [--spread N] [--stages a,b,...] [--jobs N] [--limit SECONDS] [--sheet FILE.png] [--times FILE]
          --parse-only   only check that every stage text is well formed
          --spread N     play a fixed spread of N stages across the order instead of all
          --stages LIST  play only these stages
          --jobs N       games played at once (default: the number of cores)
          --limit S      game seconds allowed to clear a stage (default 90)
          --sheet FILE   also write a contact sheet of stage thumbnails (needs a display: run under xvfb-run)
          --times FILE   write the built-in player's clear time of every passed stage into FILE (the game's
                         reference times: src/Sinkhole/Resources/ReferenceTimes.txt); stages not played keep theirs
        """;

    /// <summary>
    /// Returns 0 when all is well, 1 for a text problem, a failed stage or a failed contact sheet,
    /// and 2 for bad usage.
    /// </summary>
    public static int Main(string[] args)
    {
        bool parseOnly = false;
        int? spread = null;
        List<string>? only = null;
        int jobs = Environment.ProcessorCount;
        double limit = 90;
        string? sheet = null;
        string? timesFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--parse-only": parseOnly = true; break;
                // An option given last without its value fails the guard and falls through to the
                // usage text. The increment consumes the value so the loop does not read it as an
                // option.
                case "--spread" when i + 1 < args.Length: spread = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--stages" when i + 1 < args.Length: only = [.. args[++i].Split(',')]; break;
                // At least 1, because ParallelOptions rejects 0 and takes -1 as no limit.
                case "--jobs" when i + 1 < args.Length: jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--limit" when i + 1 < args.Length: limit = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                case "--times" when i + 1 < args.Length: timesFile = args[++i]; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        // The game and its levels are looked up beside this tool's own binaries, so the working
        // directory does not matter.
        string gameDll = Path.Combine(AppContext.BaseDirectory, "Sinkhole.dll");
        string levels = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        List<string> all = StageList.All();

        int badTexts = 0;
        // Holds an entry for each stage whose file exists, even one with text problems; such a
        // stage is still played.
        var stats = new Dictionary<string, (int Blocks, int Targets, int Forbidden)>();
        foreach (string name in all)
        {
            string path = Path.Combine(levels, name + ".txt");
            if (!File.Exists(path))
            {
                Console.WriteLine($"{name}\tMISSING\t{path}");
                badTexts++;
                continue;
            }
            string text = File.ReadAllText(path);
            StageParseResult parsed = StrictStageParser.Parse(text);
            foreach (string problem in parsed.Problems)
            {
                Console.WriteLine($"{name}\tBAD TEXT\t{problem}");
                badTexts++;
            }
            int targets = parsed.Blocks.Count(b => !b.Forbidden);
            stats[name] = (parsed.Blocks.Count, targets, parsed.Blocks.Count - targets);
        }
        Console.WriteLine($"parsed {all.Count} stages: {badTexts} problems");
        // Leaves before any game process starts.
        if (parseOnly)
            return badTexts == 0 ? 0 : 1;

        // An explicit list wins over a spread when both are given.
        List<string> play = only ?? (spread is int n ? StageList.Spread(all, n) : all);
        // Names without a stats entry, such as missing files, drop out here; the lookups by name
        // below depend on it.
        play = [.. play.Where(stats.ContainsKey)];
        var player = new StagePlayer(gameDll, limit);
        // Each game writes only its own slot, so results keep the order of play although the
        // printed lines follow the order of finishing.
        var results = new StageResult[play.Count];
        object consoleLock = new();
        Parallel.For(0, play.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            (int blocks, int targets, int forbidden) = stats[play[i]];
            StageResult r = player.Play(play[i], blocks, targets, forbidden);
            results[i] = r;
            lock (consoleLock)
                Console.WriteLine(Line(r, limit));
        });

        int failed = results.Count(r => !r.Passed(limit));
        // Sorted because Median takes the middle item and the minimum and maximum are read from
        // the ends.
        List<int> blockCounts = [.. play.Select(s => stats[s].Blocks).Order()];
        // Includes each run that has a clear time, even one that failed for being slow or for
        // losing a forbidden block.
        List<double> times = [.. results.Where(r => r.Seconds is not null).Select(r => r.Seconds!.Value).Order()];
        Console.WriteLine(
            $"summary: {play.Count} stages played, {play.Count - failed} passed, {failed} failed, {badTexts} text problems; " +
            $"blocks min {blockCounts.FirstOrDefault()} median {Median(blockCounts)} max {blockCounts.LastOrDefault()}; " +
            $"clear seconds min {First(times)} median {Median(times)} max {Last(times)}; wall {clock.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} cores");

        // Runs even if other stages failed; those keep the times already in the file.
        if (timesFile is not null)
            ReferenceTable.Write(timesFile, results.Where(r => r.Passed(limit)));

        if (sheet is not null && !ContactSheet.Make(gameDll, play, sheet, jobs))
        {
            Console.Error.WriteLine("contact sheet failed");
            return 1;
        }
        // Text problems count across all stages, so one outside the chosen selection still gives
        // 1.
        return failed == 0 && badTexts == 0 ? 0 : 1;
    }

    private static string Line(StageResult r, double limit)
    {
        // The order matters: a run both cleared and lost reads as lost. StagePlayer lets the game
        // run two seconds past the limit, so with 90 a clear at 91 can show as slow rather than as
        // targets left.
        string result = r.Passed(limit) ? "PASS" : r.Lost ? "FAIL lost" : r.Cleared ? "FAIL slow" : $"FAIL {r.Sunk}/{r.Targets} sunk";
        string seconds = r.Seconds is double s ? s.ToString("0.0", CultureInfo.InvariantCulture) : "-";
        return $"{r.Name}\tblocks {r.Blocks}\ttargets {r.Targets}\tforbidden {r.Forbidden}\t{result}\t{seconds} s{(r.Note.Length > 0 ? "\t" + r.Note : "")}";
    }

    /// <summary>
    /// Needs a sorted list. For an even count it takes the upper of the two middle items: the third
    /// of four.
    /// </summary>
    private static string Median<T>(List<T> sorted) where T : IFormattable =>
        sorted.Count == 0 ? "-" : sorted[sorted.Count / 2].ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// A dash stands in when no stage was cleared, where indexing would throw.
    /// </summary>
    private static string First(List<double> v) => v.Count == 0 ? "-" : v[0].ToString("0.0", CultureInfo.InvariantCulture);
    private static string Last(List<double> v) => v.Count == 0 ? "-" : v[^1].ToString("0.0", CultureInfo.InvariantCulture);
}
