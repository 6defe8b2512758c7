/*
 * Holds StageText, which writes stages, and StrictStageParser, which reads them, to one record
 * format. Generated texts must match an independent pattern and parse without problems, so a
 * mistake shared by writer and parser can still show up. Hand-written texts then pin exact output,
 * exact parsed values and the wording of the parser's complaints.
 */
using System.Text.RegularExpressions;
using Sinkhole.LevelGenerator;
using Sinkhole.Tools.StrictStageFormat;

namespace Sinkhole.Tests.Tools;

public class StageFileFormatTests
{
    // The house format as one pattern: records of shape, two vectors of plain decimals, a heading and a role.
    private static readonly Regex WholeText = new(
        @"^([BSCP],N@N@N,N@N@N,N,[01];)+$".Replace("N", @"-?[0-9]+(\.[0-9]+)?"), RegexOptions.CultureInvariant);

    [Fact]
    public void EveryStageText_MatchesTheFormat_AndReadsBackStrictly()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            Assert.True(WholeText.IsMatch(s.Text), $"{s.Name} does not match the record format");
            StageParseResult parsed = StrictStageParser.Parse(s.Text);
            Assert.True(parsed.Ok, $"{s.Name}: {string.Join("; ", parsed.Problems)}");
            Assert.Equal(s.Stage.Blocks.Count, parsed.Blocks.Count);
            // Each record closes with one ';', so a dropped or merged record would make these
            // counts differ.
            Assert.Equal(s.Text.Count(c => c == ';'), parsed.Blocks.Count);
        }
    }

    /// <summary>
    /// Block measurements are whole thousandths: 45 becomes 0.045, and 1250 loses its trailing zero
    /// to become 1.25.
    /// </summary>
    [Fact]
    public void Numbers_AreWrittenWithAPointAndAtMostThreeDecimals()
    {
        Assert.Equal("0.045", StageText.Number(45));
        Assert.Equal("-0.4", StageText.Number(-400));
        Assert.Equal("1.25", StageText.Number(1250));
        Assert.Equal("0", StageText.Number(0));
        // The heading is written as given, not divided by 1000, and forbidden becomes the role 1.
        string text = StageText.Write([PlacedBlock.Box(100, 80, 120, -350, 40, 1205, forbidden: true, heading: 45)]);
        Assert.Equal("B,0.1@0.08@0.12,-0.35@0.04@1.205,45,1;", text);
    }

    [Fact]
    public void StrictParser_ReadsWellFormedRecords()
    {
        StageParseResult r = StrictStageParser.Parse("B,0.1@0.08@0.1,0@0.04@0,0,0;S,0.2@0.2@0.2,-0.4@0.1@1.25,45,1;");
        Assert.True(r.Ok);
        Assert.Equal(2, r.Blocks.Count);
        // The fields are shape, three scales, x, y, z, heading and forbidden; role 0 reads as
        // false and role 1 as true.
        Assert.Equal(new ParsedBlock('B', 0.1, 0.08, 0.1, 0, 0.04, 0, 0, false), r.Blocks[0]);
        Assert.Equal(new ParsedBlock('S', 0.2, 0.2, 0.2, -0.4, 0.1, 1.25, 45, true), r.Blocks[1]);
    }

    /// <summary>
    /// The expected words may stand anywhere in any one problem, because a single bad text may give
    /// several. A lone ";" counts as a record with one empty field, unlike the empty text, which
    /// has its own complaint.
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
        Assert.Contains(r.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void StrictParser_NamesTheBadRecord_AndKeepsTheGoodOnes()
    {
        // Records count from zero, so the X in second place is record 1. The space after the
        // number in the check keeps "record 10" from matching.
        StageParseResult r = StrictStageParser.Parse("B,0.1@0.1@0.1,0@0.05@0,0,0;X,0.1@0.1@0.1,0@0.05@0,0,0;C,0.1@0.1@0.1,0@0.05@0.5,0,1;");
        Assert.Equal(2, r.Blocks.Count);
        Assert.Single(r.Problems);
        Assert.StartsWith("record 1 ", r.Problems[0]);
    }
}
