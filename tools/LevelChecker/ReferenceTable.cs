using System.Globalization;
using System.Text;

namespace Sinkhole.Tools.LevelChecker;

/// <summary>
/// The game's reference times: one line a stage, its name and the built-in player's clear seconds, sorted by
/// name. Writing merges into the file there: the stages played get their new times, the others keep theirs.
/// </summary>
public static class ReferenceTable
{
    public static void Write(string path, IEnumerable<StageResult> passed)
    {
        var table = new SortedDictionary<string, double>(StringComparer.Ordinal);
        if (File.Exists(path))
        {
            foreach (string raw in File.ReadAllLines(path))
            {
                string[] parts = raw.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 2 && !raw.StartsWith('#') && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s))
                    table[parts[0]] = s;
            }
        }
        int written = 0;
        foreach (StageResult r in passed)
        {
            if ((r.ClearSeconds ?? r.Seconds) is not double seconds)
                continue;
            table[r.Name] = Math.Round(Math.Max(seconds, 0.5), 1);
            written++;
        }
        var text = new StringBuilder("# The built-in player's clear time of each stage, in game seconds (tools/LevelChecker --times).\n");
        foreach ((string name, double seconds) in table)
            text.Append(name).Append('\t').Append(seconds.ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        string temp = path + ".tmp";
        File.WriteAllText(temp, text.ToString());
        File.Move(temp, path, overwrite: true);
        Console.WriteLine($"reference times: {written} stages written to {path} ({table.Count} in all)");
    }
}
