using System.Text.RegularExpressions;

namespace Sinkhole.Tools.LevelChecker;

/// <summary>
/// The strict form of a stage text, as the generator writes it: records ended by ';', exactly five fields, a shape
/// letter of B, S, C or P, vectors of exactly three plain decimals, a role of "0" or "1", no spaces or line breaks.
/// </summary>
public static partial class StageFormat
{
    [GeneratedRegex(@"^-?\d+(\.\d+)?$")]
    private static partial Regex Number();

    /// <summary>Every problem in <paramref name="text"/>, one line each (empty when the text is well formed).</summary>
    public static List<string> Problems(string text)
    {
        var problems = new List<string>();
        if (text.Length == 0)
        {
            problems.Add("empty text");
            return problems;
        }
        if (!text.EndsWith(';'))
            problems.Add("does not end with ';'");
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                problems.Add("holds white space or a line break");
                break;
            }
        }
        string[] records = text.Split(';');
        for (int i = 0; i < records.Length - 1; i++)
        {
            string why = RecordProblem(records[i]);
            if (why.Length > 0)
                problems.Add($"record {i} '{records[i]}': {why}");
        }
        return problems;
    }

    private static string RecordProblem(string record)
    {
        string[] f = record.Split(',');
        if (f.Length != 5)
            return $"{f.Length} fields instead of 5";
        if (f[0] is not ("B" or "S" or "C" or "P"))
            return $"shape '{f[0]}' is not B, S, C or P";
        if (!IsVector(f[1]))
            return $"scale '{f[1]}' is not three numbers";
        if (!IsVector(f[2]))
            return $"position '{f[2]}' is not three numbers";
        if (!Number().IsMatch(f[3]))
            return $"heading '{f[3]}' is not a number";
        if (f[4] is not ("0" or "1"))
            return $"role '{f[4]}' is not 0 or 1";
        return "";
    }

    private static bool IsVector(string v)
    {
        string[] parts = v.Split('@');
        return parts.Length == 3 && parts.All(p => Number().IsMatch(p));
    }
}
