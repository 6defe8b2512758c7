using System.Globalization;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.UI;

/// <summary>
/// How long the built-in player takes to clear each shipped stage, in game seconds: the table the stage checker
/// writes (<c>tools/LevelChecker --times</c>) and the game ships as the resource <see cref="ResourcePath"/>, one
/// stage a line, its name and its seconds; '#' starts a comment. A line that does not read is logged and skipped.
/// </summary>
public static class ReferenceTimes
{
    public const string ResourcePath = "ReferenceTimes";

    private static Dictionary<string, double>? _table;

    static ReferenceTimes() => ProcessState.Register(static () => _table = null);

    /// <summary>The seconds of a whole run: the sum over its stages, or null when a stage has none.</summary>
    public static double? ForRun(IEnumerable<string> stages)
    {
        Dictionary<string, double> table = _table ??= Parse(TextResources.Load(ResourcePath));
        double sum = 0;
        int count = 0;
        foreach (string stage in stages)
        {
            if (!table.TryGetValue(stage, out double seconds))
                return null;
            sum += seconds;
            count++;
        }
        return count > 0 ? sum : null;
    }

    public static Dictionary<string, double> Parse(string? text)
    {
        var table = new Dictionary<string, double>(StringComparer.Ordinal);
        if (text is null)
        {
            Log.Warning($"reference times: no resource '{ResourcePath}'; every clear earns all its stars");
            return table;
        }
        int bad = 0;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            string[] parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s)
                && double.IsFinite(s) && s > 0)
                table[parts[0]] = s;
            else
                bad++;
        }
        if (bad > 0)
            Log.Warning($"reference times: {bad} lines that are not a stage name and its seconds were skipped");
        return table;
    }
}
