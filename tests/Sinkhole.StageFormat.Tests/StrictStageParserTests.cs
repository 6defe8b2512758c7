/*
 * Pins StrictStageParser.Parse, which returns the blocks it could read together with a list of
 * problems, Ok being false when a text breaks the format. It refuses spellings that the game's
 * lenient reader accepts, such as exponents, plus signs, spaces and extra fields. A bad record
 * doesn't stop the parse, so blocks and problems can both be filled.
 */
namespace Sinkhole.StageFormat.Tests;

/// <summary>The strict reading: what the house format allows, and every way a text breaks it, named.</summary>
public sealed class StrictStageParserTests
{
    [Fact]
    public void StrictParser_ReadsWellFormedRecords()
    {
        StageParseResult r = StrictStageParser.Parse("B,0.1@0.08@0.1,0@0.04@0,0,0;S,0.2@0.2@0.2,-0.4@0.1@1.25,45,1;");
        Assert.True(r.Ok);
        Assert.Equal(2, r.Blocks.Count);
        // Role 0 gives false and role 1 gives true as the block's last value.
        Assert.Equal(new ParsedBlock('B', 0.1, 0.08, 0.1, 0, 0.04, 0, 0, false), r.Blocks[0]);
        Assert.Equal(new ParsedBlock('S', 0.2, 0.2, 0.2, -0.4, 0.1, 1.25, 45, true), r.Blocks[1]);
    }

    /// <summary>
    /// A lone ';' is one empty record, and cutting that at ',' still gives one field, hence '1
    /// fields'.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0,0", "end with ';'")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0,0; ", "a space")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0,0;\n", "a line break")]
    [InlineData("B, 0.1@0.1@0.1,0@0.05@0,0,0;", "a space")]
    [InlineData("\uFEFFB,0.1@0.1@0.1,0@0.05@0,0,0;", "U+FEFF")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0;", "4 fields")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0,0,7;", "6 fields")]
    [InlineData(";", "1 fields")]
    [InlineData("b,0.1@0.1@0.1,0@0.05@0,0,0;", "shape 'b'")]
    [InlineData("Box,0.1@0.1@0.1,0@0.05@0,0,0;", "shape 'Box'")]
    [InlineData("B,0.1@0.1,0@0.05@0,0,0;", "scale '0.1@0.1' has 2 numbers")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0@1,0,0;", "position '0@0.05@0@1' has 4 numbers")]
    [InlineData("B,0.1@0@0.1,0@0.05@0,0,0;", "not positive")]
    [InlineData("B,1e-1@0.1@0.1,0@0.05@0,0,0;", "not a plain decimal")]
    [InlineData("B,+0.1@0.1@0.1,0@0.05@0,0,0;", "not a plain decimal")]
    [InlineData("B,.5@0.1@0.1,0@0.05@0,0,0;", "not a plain decimal")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,ten,0;", "heading 'ten'")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0,00;", "role '00'")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0,;", "role ''")]
    [InlineData("B,0.1@0.1@0.1,0@0.05@0,0,2;", "role '2'")]
    public void StrictParser_ReportsWhatBreaksTheFormat(string text, string expected)
    {
        StageParseResult r = StrictStageParser.Parse(text);
        Assert.False(r.Ok);
        // One problem holding the fragment is enough, since a text may break several rules at
        // once.
        Assert.Contains(r.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void StrictParser_NamesTheBadRecord_AndKeepsTheGoodOnes()
    {
        // Only the middle record has a shape outside the format, so the first and third must
        // remain.
        StageParseResult r = StrictStageParser.Parse("B,0.1@0.1@0.1,0@0.05@0,0,0;X,0.1@0.1@0.1,0@0.05@0,0,0;C,0.1@0.1@0.1,0@0.05@0.5,0,1;");
        Assert.Equal(2, r.Blocks.Count);
        Assert.Single(r.Problems);
        // Indexes count from zero. The space after the 1 keeps 'record 10' from matching.
        Assert.StartsWith("record 1 ", r.Problems[0]);
    }
}
