/*
 * Builds stages from text through Level.GenerateLevelWithCSV and checks the blocks, their placing
 * and the log. A record has five comma-separated fields (shape letter, scale, position, heading in
 * degrees, role flag) and ends with a semicolon; the three parts of a vector are split by @. Each
 * test gets a Level from NewStage, feeds it one text and reads the result back through Blocks.
 * NewStage resets the process-wide state, so a stage is checked before the next one is made.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Stages;

public sealed class StageBuildTests
{
    /// <summary>
    /// Ends with its own semicolon, so another record can be put straight after it; that one then
    /// has index 1.
    /// </summary>
    private const string One = "B,0.2@0.2@0.2,0@0.1@0,0,0;";

    private static Level NewStage(Vector3 position = default, float stageHeading = 0f)
    {
        ProcessState.Reset();
        var stage = new SceneObject("Stage");
        stage.Transform.Position = position;
        // The heading comes in degrees and CreateFromAxisAngle takes radians, hence the factor.
        stage.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, stageHeading * MathF.PI / 180f);
        Level level = stage.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
        // The name is quoted in the log line for a skipped record, which the malformed-record test
        // looks for.
        level.stageName = "test";
        return level;
    }

    private static List<Block> Blocks(Level level) => level.SceneObject.GetComponentsInChildren<Block>();

    [Fact]
    public void Only_records_ended_by_a_semicolon_are_built()
    {
        const string two = "B,0.2@0.2@0.2,0@0.1@0,0,0;S,0.2@0.2@0.2,0.5@0.1@0,0,0;";
        Level withEnd = NewStage();
        withEnd.GenerateLevelWithCSV(two);
        Assert.Equal(2, Blocks(withEnd).Count);

        Level withoutEnd = NewStage();
        // TrimEnd takes off the last semicolon only. The one between the records stays, so B is
        // still built and the unended S is dropped.
        withoutEnd.GenerateLevelWithCSV(two.TrimEnd(';'));
        Assert.Single(Blocks(withoutEnd));
    }

    /// <summary>
    /// The flag is matched as text, not as a number: "00" and " 0" both have the value zero, yet
    /// they land on layer 10 with the forbidden role, as an empty flag does.
    /// </summary>
    [Theory]
    [InlineData("0", 9, ObjectType.Kill, ObjectColor.KillColor)]
    [InlineData("1", 10, ObjectType.Save, ObjectColor.SaveColor)]
    [InlineData("00", 10, ObjectType.Save, ObjectColor.SaveColor)]
    [InlineData(" 0", 10, ObjectType.Save, ObjectColor.SaveColor)]
    [InlineData("", 10, ObjectType.Save, ObjectColor.SaveColor)]
    public void Only_exactly_zero_makes_a_target(string flag, int layer, ObjectType type, ObjectColor slot)
    {
        Level level = NewStage();
        level.GenerateLevelWithCSV($"B,0.2@0.2@0.2,0@0@0,0,{flag};");
        Block block = Assert.Single(Blocks(level));
        Assert.Equal(layer, block.SceneObject.Layer);
        Assert.Equal(type, block.type);
        Assert.Equal(slot, block.SceneObject.GetComponent<ThemedObject>()!.color);
    }

    /// <summary>
    /// Anything but an exact S, C or P falls back to the box, with no trimming. So " S" is not a
    /// sphere, and a P that follows a line break is not a capsule.
    /// </summary>
    [Theory]
    [InlineData("B", "Box")]
    [InlineData("S", "Sphere")]
    [InlineData("C", "Cylinder")]
    [InlineData("P", "Capsule")]
    [InlineData("b", "Box")]
    [InlineData(" S", "Box")]
    [InlineData("\nP", "Box")]
    [InlineData("Q", "Box")]
    public void Shape_letters_pick_templates_exactly(string letter, string templateName)
    {
        Level level = NewStage();
        level.GenerateLevelWithCSV($"{letter},0.2@0.2@0.2,0@0@0,0,0;");
        Assert.Equal(templateName, Assert.Single(Blocks(level)).SceneObject.Name);
    }

    [Fact]
    public void Lowest_block_is_lifted_to_stand_on_height_zero()
    {
        // The lowest block sits 2 below the stage object and is 1 high: the stage ends at 2.5, the block's centre at 0.5.
        Level level = NewStage(new Vector3(3f, 7f, 4f));
        level.GenerateLevelWithCSV("B,1@1@1,0@-2@0,0,0;S,0.5@0.5@0.5,0@1@0,0,1;");
        // X and Z keep what the stage object had. Only Y is replaced: the starting 7 plays no
        // part, and 2 + 1 / 2 gives 2.5.
        Assert.Equal(new Vector3(3f, 2.5f, 4f), level.Transform.Position);
        Block lowest = Blocks(level)[0];
        Assert.Equal(0.5f, lowest.Transform.Position.Y, 5);
    }

    [Fact]
    public void Of_two_equally_low_blocks_the_first_decides_the_height()
    {
        Level level = NewStage();
        // Both centres are at 0, so they tie although the second block reaches lower. The first is
        // 0.4 high and gives 0.4 / 2 = 0.2; the second would give 0.4.
        level.GenerateLevelWithCSV("B,0.2@0.4@0.2,0@0@0,0,0;B,0.2@0.8@0.2,0.5@0@0,0,0;");
        Assert.Equal(0.2f, level.Transform.Position.Y, 5);
    }

    [Fact]
    public void Record_values_replace_what_the_block_creation_hook_did()
    {
        // The creation hook shrinks by 0.9 and picks a role from the name; the record's scale and role win.
        Level level = NewStage();
        level.GenerateLevelWithCSV("C,0.3@0.1@0.2,0@0@0,0,0;");
        Block block = Assert.Single(Blocks(level));
        // With the hook's factor of 0.9 left in, the scale would read 0.27, 0.09, 0.18.
        Assert.Equal(new Vector3(0.3f, 0.1f, 0.2f), block.Transform.LocalScale);
        Assert.Equal(9, block.SceneObject.Layer);
    }

    [Fact]
    public void Heading_is_a_world_heading_whatever_the_stage_object_faces()
    {
        Level level = NewStage(stageHeading: 90f);
        level.GenerateLevelWithCSV("B,0.2@0.2@0.2,0@0@0,30,0;");
        Vector3 forward = Assert.Single(Blocks(level)).Transform.Forward;
        // Atan2 with X first measures the angle from +Z towards +X, which matches a turn about Y.
        // If the block inherited the stage's 90 degrees on top of its own 30, this would read 120.
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.Equal(30f, heading, 3);
    }

    [Fact]
    public void A_text_without_records_builds_nothing_and_sinks_the_stage()
    {
        Level level = NewStage();
        level.GenerateLevelWithCSV("");
        Assert.Empty(Blocks(level));
        // With no block to take a height from, Y ends at -999 instead of staying at the 0 it
        // started with.
        Assert.Equal(-999f, level.Transform.Position.Y);
    }

    /// <summary>
    /// Each row spoils one thing, and the log must name it: a missing field, a vector of two parts,
    /// a word for a number, and 1e40, which is beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("B,0.2@0.2@0.2,0@0@0,0", "4 fields")]
    [InlineData("B,0.2@0.2,0@0@0,0,0", "scale")]
    [InlineData("B,0.2@0.2@0.2,0@zero@0,0,0", "position")]
    [InlineData("B,0.2@0.2@0.2,0@0@0,north,0", "heading")]
    [InlineData("B,0.2@0.2@0.2,0@0@0,1e40,0", "heading")]
    public void A_malformed_record_is_logged_once_and_skipped(string bad, string reason)
    {
        Level level = NewStage();
        using var log = new LogCapture();
        // The bad record stands between two good ones. Records count from zero, so it is record 1,
        // and two blocks at the end show that reading went on after it.
        level.GenerateLevelWithCSV(One + bad + ";" + "S,0.2@0.2@0.2,0.5@0.1@0,0,1;");
        string line = Assert.Single(log.Problems);
        Assert.Contains("'test'", line);
        Assert.Contains("record 1", line);
        Assert.Contains(reason, line);
        Assert.Equal(2, Blocks(level).Count);
    }

    [Fact]
    public void Numbers_read_with_a_point_whatever_the_culture_and_allow_spaces_and_exponents()
    {
        Level level = NewStage();
        level.GenerateLevelWithCSV("B,2e-1@ 0.2 @+0.2,-0.5@0@1.25E0,0,0;");
        Block block = Assert.Single(Blocks(level));
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), block.Transform.LocalScale);
        // The local position is compared because the stage itself has been lifted: a block 0.2
        // high at height 0 raises it by 0.1, so the world Y is not the 0 written in the record.
        Assert.Equal(new Vector3(-0.5f, 0f, 1.25f), block.Transform.LocalPosition);
    }
}
