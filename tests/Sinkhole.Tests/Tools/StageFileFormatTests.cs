/*
 * Checks the text form of stages from two sides: generated texts against a regular expression and
 * the strict parser, and hand-picked numbers against exact strings. The pattern fixes the
 * spelling, while the parser run shows that the text also reads back to the composed number of
 * blocks.
 */
using System.Text.RegularExpressions;
using Sinkhole.LevelGenerator;
using Sinkhole.StageFormat;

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
            // Each record ends in one semicolon, so this count ties the parsed blocks to the text
            // itself.
            Assert.Equal(s.Text.Count(c => c == ';'), parsed.Blocks.Count);
        }
    }

    [Fact]
    public void Numbers_AreWrittenWithAPointAndAtMostThreeDecimals()
    {
        Assert.Equal("0.045", StageText.Number(45));
        Assert.Equal("-0.4", StageText.Number(-400));
        Assert.Equal("1.25", StageText.Number(1250));
        Assert.Equal("0", StageText.Number(0));
        // Lengths are whole thousandths of the written unit, so 1205 becomes 1.205 and 100 becomes
        // 0.1, but the heading 45 goes out unscaled.
        string text = StageText.Write([PlacedBlock.Box(100, 80, 120, -350, 40, 1205, forbidden: true, heading: 45)]);
        Assert.Equal("B,0.1@0.08@0.12,-0.35@0.04@1.205,45,1;", text);
    }
}
