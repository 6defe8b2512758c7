using Sinkhole.StageFormat;

namespace Sinkhole.LevelGenerator;

/// <summary>Checks the stage files in a folder: every needed stage present, strictly well formed, with a target to clear.</summary>
public static class StageChecker
{
    /// <summary>One line per problem, each naming its stage; empty when all is well.</summary>
    public static IReadOnlyList<string> Check(string folder)
    {
        var problems = new List<string>();
        foreach (string name in LevelOrder.AllStageNames)
        {
            string path = Path.Combine(folder, StageSet.FileName(name));
            if (!File.Exists(path))
            {
                problems.Add($"{name}: file {path} is missing");
                continue;
            }
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
                problems.Add($"{name}: the file starts with a byte order mark");
            StageParseResult result = StrictStageParser.Parse(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
            foreach (string p in result.Problems)
                problems.Add($"{name}: {p}");
            // A stage without targets can never be cleared.
            if (result.Ok && !result.Blocks.Any(b => !b.Forbidden))
                problems.Add($"{name}: no target block");
        }
        return problems;
    }
}
