/*
 * Pins the text StageTextWriter produces, first number by number and then as whole records fed to
 * the lenient StageTextReader and to StrictStageParser.
 */
using System.Numerics;
using System.Text;

namespace Sinkhole.StageFormat.Tests;

/// <summary>What the writer puts down, both readers take back.</summary>
public sealed class StageTextWriterTests
{
    /// <summary>
    /// Values are rounded to four places, and a small negative one must come out as '0', not '-0'.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0.00001f, "0")]
    [InlineData(0.045f, "0.045")]
    [InlineData(-0.4f, "-0.4")]
    [InlineData(1.23456f, "1.2346")]
    [InlineData(1e-7f, "0")]
    [InlineData(12345.5f, "12345.5")]
    public void Numbers_are_plain_decimals_of_at_most_four_places(float value, string text) =>
        Assert.Equal(text, StageTextWriter.Number(value));

    [Fact]
    public void Written_records_read_back_the_same_through_both_readers()
    {
        var text = new StringBuilder();
        StageTextWriter.Append(text, 'P', new Vector3(0.32f, 0.32f, 0.32f), new Vector3(-0.35f, 0.16f, 1.205f), 45f, target: true);
        StageTextWriter.Append(text, 'B', new Vector3(0.1f, 0.08f, 0.12f), new Vector3(0f, 0.04f, -1.4f), 0f, target: false);
        Assert.Equal("P,0.32@0.32@0.32,-0.35@0.16@1.205,45,0;B,0.1@0.08@0.12,0@0.04@-1.4,0,1;", text.ToString());

        List<StageRecord> game = StageTextReader.Read(text.ToString());
        Assert.Equal([new StageRecord("P", new Vector3(0.32f), new Vector3(-0.35f, 0.16f, 1.205f), 45f, "0"),
            new StageRecord("B", new Vector3(0.1f, 0.08f, 0.12f), new Vector3(0f, 0.04f, -1.4f), 0f, "1")], game);
        // The strict parser's numbers are doubles read from the decimal text, so 0.32 matches
        // exactly, which a widened 0.32f would not. The last value of ParsedBlock is the reverse
        // of target: a target is written as role 0 and read back as false.
        StageParseResult strict = StrictStageParser.Parse(text.ToString());
        Assert.True(strict.Ok, string.Join("; ", strict.Problems));
        Assert.Equal([new ParsedBlock('P', 0.32, 0.32, 0.32, -0.35, 0.16, 1.205, 45, false), new ParsedBlock('B', 0.1, 0.08, 0.12, 0, 0.04, -1.4, 0, true)], strict.Blocks);
    }
}
