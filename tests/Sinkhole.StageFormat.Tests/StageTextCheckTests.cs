/*
 * Pins StageTextCheck.Problem, which answers null for a stage that passes and otherwise a single
 * sentence, compared here word for word.
 */
namespace Sinkhole.StageFormat.Tests;

/// <summary>Whether a text is a stage to prove or share, and if not, the first reason.</summary>
public sealed class StageTextCheckTests
{
    /// <summary>
    /// Records and characters both count from zero: the one record before the line break fills
    /// characters 0 to 31, so the break is character 32.
    /// </summary>
    [Theory]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@0.16@0.16,0.4@0.08@0.3,0,1;", null)]
    [InlineData("", "the text is empty")]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,1;", "the stage has no target block")]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@0.16,0@0.08@0.3,0,0;", "record 1 \"B,0.16@0.16,0@0.08@0.3,0,0\": scale '0.16@0.16' has 2 numbers, expected exactly 3")]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;\n", "character 32 is a line break: only printable ASCII without spaces is allowed")]
    [InlineData("B,20@0.16@0.16,0@0.08@0.3,0,0;", "record 0: scale 20@0.16@0.16 is outside 0.01 to 10")]
    [InlineData("B,0.16@0.16@0.16,0@0.08@99,0,0;", "record 0: position 0@0.08@99 is outside -50 to 50")]
    public void The_first_reason_a_text_is_no_stage(string text, string? why) => Assert.Equal(why, StageTextCheck.Problem(text));

    /// <summary>
    /// One record over the limit; each is in range and a target, so the count alone can be the
    /// reason.
    /// </summary>
    [Fact]
    public void More_than_2000_records_is_no_stage() =>
        Assert.Equal("the stage has 2001 records, more than 2000",
            StageTextCheck.Problem(string.Concat(Enumerable.Repeat("B,0.1@0.1@0.1,0@0.05@0,0,0;", 2001))));
}
