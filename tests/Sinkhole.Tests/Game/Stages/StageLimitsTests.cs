/*
 * Feeds stage texts with extreme numbers, too many records or one enormous number to
 * Level.GenerateLevelWithCSV, then counts the Block components under the stage object and the log
 * lines. NewStage resets the process state and gives every test a stage called "odd", the name the
 * log line must carry. Each test opens its LogCapture before the text is read, because the
 * problems are logged during that call.
 */
using System.Globalization;
using System.Text;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Stages;

/// <summary>
/// A stage text can hold numbers no block on a platform has and more records than any stage needs; such records
/// are skipped with a log line, so that a bad stage costs at most a short stall and never the process.
/// </summary>
public sealed class StageLimitsTests
{
    private static Level NewStage()
    {
        ProcessState.Reset();
        var stage = new SceneObject("Stage");
        Level level = stage.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
        level.stageName = "odd";
        return level;
    }

    /// <summary>
    /// One field is wrong in each record, so the field named in the log can have only one cause.
    /// Scale fails when huge, zero or negative; position fails in either direction; heading fails
    /// at -4000, beyond the 3600 that the edge cases below still allow.
    /// </summary>
    [Theory]
    [InlineData("B,1e10@1e10@1e10,0@0.1@0,0,0;", "scale")]
    [InlineData("B,1e18@0.2@0.2,0@0.1@0,0,0;", "scale")]
    [InlineData("B,0.2@0@0.2,0@0.1@0,0,0;", "scale")]
    [InlineData("B,0.2@0.2@-0.2,0@0.1@0,0,0;", "scale")]
    [InlineData("B,0.2@0.2@0.2,1e18@0.1@0,0,0;", "position")]
    [InlineData("B,0.2@0.2@0.2,0@-1e10@0,0,0;", "position")]
    [InlineData("B,0.2@0.2@0.2,0@0.1@3e38,0,0;", "position")]
    [InlineData("B,0.2@0.2@0.2,0@0.1@0,1e30,0;", "heading")]
    [InlineData("B,0.2@0.2@0.2,0@0.1@0,-4000,0;", "heading")]
    public void A_record_with_numbers_out_of_range_is_skipped_with_a_log_line(string record, string field)
    {
        Level stage = NewStage();
        using var log = new LogCapture();

        // The good record follows the bad one, so the single block shows that reading goes on
        // after a skip. Records count from zero, hence "record 0" for the first.
        stage.GenerateLevelWithCSV(record + "B,0.2@0.2@0.2,0.5@0.1@0,0,0;");

        Assert.Single(stage.SceneObject.GetComponentsInChildren<Block>());
        string line = Assert.Single(log.Problems);
        Assert.Contains("Stage 'odd': record 0", line, StringComparison.Ordinal);
        Assert.Contains(field, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The limits are inclusive: scale 0.01 and 10, position -50 and 50, heading -3600 and 3600.
    /// </summary>
    [Theory]
    [InlineData("B,0.01@10@0.01,0@0.1@0,0,0;")]
    [InlineData("B,0.2@0.2@0.2,-50@50@-50,0,0;")]
    [InlineData("B,0.2@0.2@0.2,0@0.1@0,-3600,0;")]
    [InlineData("B,0.2@0.2@0.2,0@0.1@0,3600,0;")]
    public void The_edges_of_the_ranges_are_still_built(string record)
    {
        Level stage = NewStage();
        using var log = new LogCapture();

        stage.GenerateLevelWithCSV(record);

        Assert.Single(stage.SceneObject.GetComponentsInChildren<Block>());
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_stage_is_read_up_to_2000_records_and_the_rest_is_skipped_with_one_log_line()
    {
        Level stage = NewStage();
        var text = new StringBuilder();
        // Lays the boxes on a grid of 50 by 50, 0.06 apart and 0.05 wide, so none is left out for
        // standing inside another. The last one, i = 2499, lands at x 1.44 and z 2.94.
        for (int i = 0; i < 2500; i++)
            text.Append(CultureInfo.InvariantCulture, $"B,0.05@0.05@0.05,{(i % 50) * 0.06f - 1.5f}@0.025@{(i / 50) * 0.06f},0,0;");
        using var log = new LogCapture();

        stage.GenerateLevelWithCSV(text.ToString());

        Assert.Equal(2000, stage.SceneObject.GetComponentsInChildren<Block>().Count);
        // Index 2000 is the first record past the limit, and 500 is what remains of the 2500.
        string line = Assert.Single(log.Problems);
        Assert.Contains("record 2000", line, StringComparison.Ordinal);
        Assert.Contains("more than 2000 records", line, StringComparison.Ordinal);
        Assert.Contains("500", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_of_a_huge_text_is_cut_in_the_log_line()
    {
        Level stage = NewStage();
        using var log = new LogCapture();

        // The record has over 100,000 characters, so a log line quoting it whole would break the
        // 400 limit.
        stage.GenerateLevelWithCSV("B,0.2@" + new string('9', 100_000) + "@0.2,0@0.1@0,0,0;");

        Assert.True(Assert.Single(log.Problems).Length < 400);
    }
}
