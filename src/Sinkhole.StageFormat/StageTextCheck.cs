namespace Sinkhole.StageFormat;

/// <summary>
/// Why a text is no stage to prove or share: empty, over the record cap, a record the strict reader refuses (the
/// first), a record outside the game reader's ranges, or no target block.
/// </summary>
public static class StageTextCheck
{
    /// <summary>Null when the text is a stage; else the reason, naming the first bad record.</summary>
    public static string? Problem(string text)
    {
        if (text.Length == 0)
            return "the text is empty";
        string[] pieces = text.Split(';');
        int records = pieces.Length - 1;
        if (records > StageTextReader.MaxRecords)
            return $"the stage has {records} records, more than {StageTextReader.MaxRecords}";
        StageParseResult strict = StrictStageParser.Parse(text);
        if (strict.Problems.Count > 0)
            return strict.Problems[0];
        for (int i = 0; i < records; i++)
        {
            // The game's own reader also bounds sizes, places and headings.
            if (!StageTextReader.TryReadRecord(pieces[i], out _, out string? why))
                return $"record {i}: {why}";
        }
        if (strict.Blocks.All(b => b.Forbidden))
            return "the stage has no target block";
        return null;
    }
}
