/*
 * Checks how a Level sorts its blocks into targets and forbidden ones, how its lists shrink as
 * blocks fall, and how Platform works out its limits from marker objects. BuildStage only
 * generates the blocks; enableLevel then fills the lists and totals, and brickFallen may be tested
 * after that. The lists shrink during play while the totals keep their starting values.
 */
using System.Numerics;
using System.Text;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Game.Stages;

public sealed class StageRuntimeTests
{
    private static Level BuildStage(int targets, int forbidden)
    {
        ProcessState.Reset();
        var stage = new SceneObject("Stage");
        Level level = stage.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
        var text = new StringBuilder();
        // Targets are written first and forbidden blocks after them, so a block's index tells its
        // role. Steps of 0.2 between boxes 0.1 wide keep them from touching.
        for (int i = 0; i < targets + forbidden; i++)
            text.Append($"B,0.1@0.1@0.1,{i * 0.2f:0.0}@0.05@0,0,{(i < targets ? "0" : "1")};");
        level.GenerateLevelWithCSV(text.ToString());
        return level;
    }

    [Fact]
    public void Stage_start_sorts_blocks_and_counts_stay_fixed_as_targets_fall()
    {
        Level level = BuildStage(targets: 8, forbidden: 3);
        Assert.Empty(level.killBricks);
        level.enableLevel();
        Assert.Equal((8, 3), (level.totalKills, level.totalSaves));
        Assert.Equal(3, level.saveBricks.Count);

        // Index 0 is a different block each time, as the one before has left the list.
        for (int i = 0; i < 3; i++)
            level.brickFallen(level.killBricks[0]);
        Assert.Equal(5, level.killBricks.Count);
        Assert.Equal(8, level.totalKills);
    }

    [Fact]
    public void Only_layer_ten_counts_as_forbidden_and_inactive_blocks_are_left_out()
    {
        Level level = BuildStage(targets: 2, forbidden: 2);
        List<Block> blocks = level.SceneObject.GetComponentsInChildren<Block>();
        // Block 2 was built as forbidden, but on this layer it counts as a target. With block 0
        // inactive, the targets are blocks 1 and 2 and the only forbidden one is block 3.
        blocks[2].SceneObject.Layer = Layers.SaveInField;
        blocks[0].SceneObject.SetActive(false);
        level.enableLevel();
        Assert.Equal(2, level.totalKills);
        Assert.Equal(1, level.totalSaves);
    }

    [Fact]
    public void A_block_taken_off_twice_is_removed_once_and_none_is_ignored()
    {
        Level level = BuildStage(targets: 3, forbidden: 1);
        level.enableLevel();
        Block first = level.killBricks[0];
        level.brickFallen(first);
        // The second call for the same block, the null and the forbidden block must all leave the
        // target list alone: 3 - 1 = 2.
        level.brickFallen(first);
        level.brickFallen(null);
        level.brickFallen(level.saveBricks[0]);
        Assert.Equal(2, level.killBricks.Count);
        // Either state will do, as destruction may still be waiting for a frame to run.
        Assert.True(first.SceneObject.IsDestroyPending || first.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 4f, 6f)]
    [InlineData(0.8f, 3.2f, 5.2f)]
    public void Platform_limits_come_from_the_markers(float playerRange, float horizontal, float vertical)
    {
        ProcessState.Reset();
        var root = new SceneObject("Platform");
        root.Transform.Position = new Vector3(10f, 1f, 20f);
        // The full name is needed: inside this namespace, Platform alone means a namespace.
        Sinkhole.Game.Platform platform = root.AddComponent<Sinkhole.Game.Platform>(p =>
        {
            p.center = new SceneObject("c", root.Transform).Transform;
            p.right = new SceneObject("r", root.Transform).Transform;
            p.top = new SceneObject("t", root.Transform).Transform;
        });
        // The markers are set relative to a platform that stands away from the origin. The right
        // one is at world X 14, so a limit of 4 must be the distance from the centre marker.
        platform.right!.LocalPosition = new Vector3(4f, 0f, 0f);
        platform.top!.LocalPosition = new Vector3(0f, 0f, 6f);
        platform.calculateLimits(playerRange);
        // A repeated call must start again from the markers. If the range of 0.8 were taken off
        // twice, the horizontal limit would be 2.4 instead of 3.2.
        platform.calculateLimits(playerRange);
        Assert.Equal(horizontal, platform.horizontalLimit, 5);
        Assert.Equal(vertical, platform.verticalLimit, 5);
    }
}
