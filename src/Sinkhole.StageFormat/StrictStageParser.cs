/*
 * Turns a stage text into blocks plus a list of messages about what breaks the format, going on
 * past a bad record to the next. Parse checks the text as a whole, then hands each piece ended by
 * ';' to TryRecord, which reads its fields through TryVector and TryNumber and gives the first
 * fault as its reason. Good records are kept even when others fail, so look at Ok or Problems
 * before relying on Blocks. Problems stand in the order found, and StageTextCheck passes on just
 * the first.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sinkhole.StageFormat;

/// <summary>The blocks of a stage text and everything in it that breaks the house format.</summary>
public sealed record StageParseResult(IReadOnlyList<ParsedBlock> Blocks, IReadOnlyList<string> Problems)
{
    public bool Ok => Problems.Count == 0;
}

/// <summary>
/// Reads a stage text the strict way: printable ASCII only, ends with ';', every record exactly five fields,
/// a shape letter of B, S, C or P, two vectors of exactly three plain decimals, a plain decimal heading and a
/// role of "0" or "1". The game is more lenient; this is for catching files it would misread quietly.
/// </summary>
public static partial class StrictStageParser
{
    [GeneratedRegex(@"^-?[0-9]+(\.[0-9]+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainNumber();

    public static StageParseResult Parse(string text)
    {
        var blocks = new List<ParsedBlock>();
        var problems = new List<string>();
        if (text.Length == 0)
        {
            problems.Add("the text is empty");
            return new StageParseResult(blocks, problems);
        }
        // Only the first bad character is reported, but the records are still parsed, so one stray
        // line break can yield this message and a record's as well.
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] < '!' || text[i] > '~')
            {
                problems.Add($"character {i} is {Describe(text[i])}: only printable ASCII without spaces is allowed");
                break;
            }
        }
        if (text[^1] != ';')
            problems.Add("the text does not end with ';' (its last record would be dropped)");

        string[] records = text.Split(';');
        // Split leaves a piece after the last ';': "a;b;" gives "a", "b" and "", and the loop
        // reads two.
        for (int r = 0; r < records.Length - 1; r++)
        {
            if (TryRecord(records[r], out ParsedBlock block, out string? why))
                blocks.Add(block);
            else
                problems.Add($"record {r} \"{Shorten(records[r])}\": {why}");
        }
        return new StageParseResult(blocks, problems);
    }

    private static bool TryRecord(string record, out ParsedBlock block, out string? why)
    {
        block = default;
        string[] f = record.Split(',');
        if (f.Length != 5)
        {
            why = $"{f.Length} fields, expected exactly 5";
            return false;
        }
        if (f[0] is not ("B" or "S" or "C" or "P"))
        {
            why = $"shape '{f[0]}' is not B, S, C or P";
            return false;
        }
        if (!TryVector(f[1], out double sx, out double sy, out double sz, out why))
        {
            why = "scale " + why;
            return false;
        }
        if (sx <= 0 || sy <= 0 || sz <= 0)
        {
            why = "scale has a component that is not positive";
            return false;
        }
        if (!TryVector(f[2], out double x, out double y, out double z, out why))
        {
            why = "position " + why;
            return false;
        }
        if (!TryNumber(f[3], out double heading))
        {
            why = $"heading '{f[3]}' is not a plain decimal";
            return false;
        }
        if (f[4] is not ("0" or "1"))
        {
            why = $"role '{f[4]}' is not 0 or 1";
            return false;
        }
        // The checks above leave f[0] a single letter, so its first character is the whole shape,
        // and f[4] either "0" or "1".
        block = new ParsedBlock(f[0][0], sx, sy, sz, x, y, z, heading, f[4] == "1");
        why = null;
        return true;
    }

    private static bool TryVector(string text, out double x, out double y, out double z, out string? why)
    {
        x = y = z = 0;
        string[] p = text.Split('@');
        if (p.Length != 3)
        {
            why = $"'{text}' has {p.Length} numbers, expected exactly 3";
            return false;
        }
        if (!TryNumber(p[0], out x) || !TryNumber(p[1], out y) || !TryNumber(p[2], out z))
        {
            why = $"'{text}' holds something that is not a plain decimal";
            return false;
        }
        why = null;
        return true;
    }

    private static bool TryNumber(string text, out double value)
    {
        value = 0;
        // The pattern decides the form: "-1.5" and "007" pass, ".5", "1.", "+1" and "1e3" do not.
        // The number styles allow no white space, which matters because $ also matches before a
        // final line feed.
        return PlainNumber().IsMatch(text) && double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
    }

    private static string Describe(char c) => c switch
    {
        ' ' => "a space",
        '\n' => "a line break",
        '\r' => "a carriage return",
        '\t' => "a tab",
        _ => $"U+{(int)c:X4}",
    };

    /// <summary>
    /// A cut record keeps 57 characters, so with the three dots it comes to 60.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";
}
