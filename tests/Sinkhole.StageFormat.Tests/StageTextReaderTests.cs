/*
 * Pins how StageTextReader.Read turns a stage text into StageRecord values in text order. The
 * reading is lenient: a record it can't use is left out, and the optional callback receives its
 * index, its raw text and the reason. The good records around it are still returned, so callers
 * get a list even from a partly broken text.
 */
using System.Numerics;

namespace Sinkhole.StageFormat.Tests;

/// <summary>The game's reading of a stage text: records cut at ';', fields at ',', vectors at '@', and what it leaves out.</summary>
public sealed class StageTextReaderTests
{
    [Fact]
    public void Records_are_read_in_order_and_the_piece_after_the_last_semicolon_is_dropped()
    {
        // The S record is well formed but has no ';' after it, so it is dropped. The C record's
        // sixth field is ignored, not refused.
        List<StageRecord> records = StageTextReader.Read("B,0.1@0.2@0.3,1@2@3,45,0;C,0.1@0.1@0.1,-1@0@1.5,0,1,extra;S,0.1@0.1@0.1,0@0@0,0,0");
        Assert.Equal(2, records.Count);
        Assert.Equal(new StageRecord("B", new Vector3(0.1f, 0.2f, 0.3f), new Vector3(1f, 2f, 3f), 45f, "0"), records[0]);
        Assert.Equal(new StageRecord("C", new Vector3(0.1f), new Vector3(-1f, 0f, 1.5f), 0f, "1"), records[1]);
    }

    /// <summary>
    /// The role is kept as text and compared as text: '00' and ' 0' would both be zero as numbers,
    /// yet neither makes a target.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("00", false)]
    [InlineData(" 0", false)]
    [InlineData("", false)]
    public void Only_exactly_0_makes_a_target(string role, bool target) =>
        Assert.Equal(target, StageTextReader.Read($"B,0.1@0.1@0.1,0@0@0,0,{role};").Single().IsTarget);

    [Theory]
    [InlineData(" 0.5 @1e-1@ +2", 0.5f, 0.1f, 2f)]
    [InlineData("1@2@3@4@5", 1f, 2f, 3f)]
    public void Numbers_take_white_space_signs_and_exponents_and_extra_vector_pieces_are_ignored(string position, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), StageTextReader.Read($"B,0.1@0.1@0.1,{position},0,0;").Single().Position);

    // Each record is left out, with its index and why.
    [Theory]
    [InlineData("B,0.1@0.1@0.1,0@0@0,0", "4 fields, at least 5 needed")]
    [InlineData("B,0.1@0.1,0@0@0,0,0", "scale: '0.1@0.1' has 2 of 3 numbers")]
    [InlineData("B,0.1@0.1@0.1,0@x@0,0,0", "position: 'x' is not a number")]
    [InlineData("B,0.1@0.1@0.1,0@0@0,ten,0", "heading 'ten' is not a number")]
    [InlineData("B,0.1@0.1@0.1,0@0@0,NaN,0", "heading 'NaN' is not a number")]
    [InlineData("B,0.1@Infinity@0.1,0@0@0,0,0", "scale: 'Infinity' is not a number")]
    [InlineData("B,20@0.1@0.1,0@0@0,0,0", "scale 20@0.1@0.1 is outside 0.01 to 10")]
    [InlineData("B,0.001@0.1@0.1,0@0@0,0,0", "scale 0.001@0.1@0.1 is outside 0.01 to 10")]
    [InlineData("B,0.1@0.1@0.1,0@0@51,0,0", "position 0@0@51 is outside -50 to 50")]
    [InlineData("B,0.1@0.1@0.1,0@0@0,3601,0", "heading 3601 is outside -3600 to 3600 degrees")]
    [InlineData("B,0.1@0.1@0.1,0@0@0,\u001b[2J,0", "heading '\\u001B[2J' is not a number")]
    public void A_record_outside_the_format_or_the_ranges_is_reported_and_left_out(string record, string why)
    {
        var bad = new List<(int, string, string)>();
        List<StageRecord> records = StageTextReader.Read("B,0.1@0.1@0.1,0@0@0,0,0;" + record + ";", (i, r, w) => bad.Add((i, r, w)));
        Assert.Single(records);
        Assert.Equal([(1, record, why)], bad);
    }

    [Fact]
    public void At_most_2000_records_are_read_and_the_rest_is_reported_once()
    {
        // Index 2000 is the first record not read, counting from zero, and 2300 - 2000 leaves 300.
        // One call reports them all.
        var bad = new List<(int Index, string Why)>();
        List<StageRecord> records = StageTextReader.Read(string.Concat(Enumerable.Repeat("B,0.1@0.1@0.1,0@0@0,0,0;", 2300)), (i, _, w) => bad.Add((i, w)));
        Assert.Equal(2000, records.Count);
        (int index, string why) = Assert.Single(bad);
        Assert.Equal(2000, index);
        Assert.Equal("the stage has 2300 records, more than 2000 records; this one and the rest, 300 in all, are not read", why);
    }
}
