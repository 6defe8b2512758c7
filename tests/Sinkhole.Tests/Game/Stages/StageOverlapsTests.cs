using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Scenes;
using Sinkhole.StageFormat;
using Sinkhole.Tests.Fuzz;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Stages;

/// <summary>Blocks that would stand inside a block built before them are left out of the stage, with one log line.</summary>
public sealed class StageOverlapsTests
{
    private const string Base = "B,0.2@0.2@0.2,0@0.1@0,0,0;";

    // The second record against the first (a 0.2 box at the origin): left out or built.
    [Theory]
    [InlineData("B,0.2@0.2@0.2,0@0.1@0,0,0;", true)]                 // the same spot
    [InlineData("C,0.2@0.2@0.2,0.05@0.12@-0.05,30,1;", true)]        // a little aside: its centre inside the box
    [InlineData("S,0.05@0.05@0.05,0.08@0.1@0.08,0,0;", true)]        // a small one inside a big one
    [InlineData("B,0.6@0.2@0.6,0.25@0.1@0,0,0;", true)]              // a big one over a small one's centre
    [InlineData("B,0.2@0.2@0.2,0.2@0.1@0,0,0;", false)]              // side by side, touching
    [InlineData("B,0.2@0.2@0.2,0@0.3@0,0,0;", false)]                // stacked on top
    [InlineData("B,0.2@0.2@0.2,0.19@0.1@0.19,0,0;", false)]          // corners pressed into each other
    [InlineData("B,0.2@0.2@0.6,0.25@0.1@0,90,0;", true)]             // turned: its long side now runs along x
    [InlineData("C,0.2@0.2@0.2,0.2@0.1@0,45,0;", false)]             // a turned cylinder is as round as before
    [InlineData("P,0.6@0.2@0.6,0.2@0.1@0,0,0;", false)]              // a capsule is half as wide as its scale
    public void A_block_is_left_out_only_when_a_centre_lies_inside_the_other(string second, bool leftOut)
    {
        List<StageRecord> kept = StageOverlaps.WithoutOverlaps(StageTextReader.Read(Base + second), out int skipped);
        Assert.Equal(leftOut ? 1 : 0, skipped);
        Assert.Equal(leftOut ? 1 : 2, kept.Count);
    }

    [Fact]
    public void No_shipped_stage_loses_a_block()
    {
        foreach ((string name, string text) in ShippedTexts.Stages)
        {
            StageOverlaps.WithoutOverlaps(StageTextReader.Read(text), out int skipped);
            Assert.True(skipped == 0, $"stage {name}: {skipped} left out");
        }
    }

    [Fact]
    public void A_pile_on_one_spot_builds_one_block_and_says_how_many_were_left_out()
    {
        ProcessState.Reset();
        var stage = new SceneObject("Stage");
        Level level = stage.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
        level.stageName = "pile";
        using var log = new LogCapture();
        level.GenerateLevelWithCSV("B,0.16@0.16@0.16,0.5@0.08@0.3,0,1;" + string.Concat(Enumerable.Repeat("C,0.16@0.16@0.16,0@0.08@0.3,0,0;", 1999)));

        Assert.Equal(2, stage.GetComponentsInChildren<Block>().Count);
        Assert.Equal(["Stage 'pile': 1998 blocks that would stand inside another block were left out."],
            log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }
}
