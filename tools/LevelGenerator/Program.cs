/*
 * Parses the command line, then either checks the stage files in a folder or writes them all and
 * prints block counts. Parsing finishes before the folder is used, so a bad argument exits with 2
 * and writes nothing. The check branch returns before the writing code, so --check wins when
 * --report is also given.
 */
using System.Globalization;
using Sinkhole.LevelGenerator;

const string DefaultFolder = "src/Sinkhole/Resources/Levels";
const string Usage = """
    Usage: LevelGenerator [--out <folder>]          write every stage file (default folder: src/Sinkhole/Resources/Levels)
           LevelGenerator --report [--out <folder>] write them and list every stage's plan, features and counts
           LevelGenerator --check [--out <folder>]  check the stage files in the folder; exit code 1 on problems
    """;

string folder = DefaultFolder;
bool check = false;
bool report = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // With no value after it, --out fails this guard and falls to the default case. Otherwise
        // the next argument is taken as the folder whatever it looks like, even "--check".
        case "--out" when i + 1 < args.Length:
            folder = args[++i];
            break;
        case "--check":
            check = true;
            break;
        case "--report":
            report = true;
            break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'.");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

if (check)
{
    IReadOnlyList<string> problems = StageChecker.Check(folder);
    foreach (string p in problems)
        Console.Error.WriteLine(p);
    Console.WriteLine(problems.Count == 0
        ? $"{LevelOrder.AllStageNames.Count} stage files in {folder} are well formed."
        : $"{problems.Count} problem(s) in {folder}.");
    return problems.Count == 0 ? 0 : 1;
}

IReadOnlyList<ComposedStage> stages = StageSet.WriteAll(folder);
// Ascending order matters: the summary reads the minimum and maximum from the ends, and Median
// reads the middle.
List<int> counts = stages.Select(s => s.Blocks.Count).Order().ToList();
string Inv(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
if (report)
{
    foreach (ComposedStage s in stages)
        Console.WriteLine($"{s.Name,-6} pos {s.Position,3} tier {s.Tier} {s.Plan,-10} budget {s.Budget,3} blocks {s.Blocks.Count,3} forbidden {s.ForbiddenCount,3}  {string.Join(", ", s.Features)}");
}
Console.WriteLine($"Wrote {stages.Count} stage files to {folder}.");
Console.WriteLine($"Blocks per stage: min {counts[0]}, median {Inv(Median(counts))}, max {counts[^1]}.");
Console.WriteLine($"Stages with forbidden blocks: {stages.Count(s => s.ForbiddenCount > 0)}.");
return 0;

// Needs a sorted, non-empty list. An even count averages the two middle values, and dividing by
// 2.0 keeps the half: 41 and 44 give 42.5.
static double Median(List<int> sorted) =>
    sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
