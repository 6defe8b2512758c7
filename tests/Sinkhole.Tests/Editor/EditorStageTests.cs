/*
 * Exercises the editor's layout model and the text it is saved as. Most tests build a fresh stage,
 * drive it through the calls that return true when something changed and false when refused, then
 * read back block positions, selection and undo state. Heights are the recurring theme: a block's
 * Y is its centre, so it equals the top of whatever lies below plus half the block's own height.
 * The later tests write blocks to text and read them back through three readers, which must agree.
 * Two tolerance comparers at the end absorb float rounding.
 */
using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.StageFormat;

namespace Sinkhole.Tests.Editor;

/// <summary>The layout model: placing (snapped, stacked, capped), moving, turning, scaling, deleting, undo and redo.</summary>
public sealed class EditorStageTests
{
    [Fact]
    public void Placing_snaps_to_the_grid_stacks_on_a_block_and_free_placement_keeps_the_point()
    {
        // Blocks are addressed by index in placing order, so Blocks[0] to Blocks[3] below are the
        // four placements in turn. A new block is 0.16 high, which is why one on the floor has its
        // centre at 0.08.
        var stage = new EditorStage();
        Assert.True(stage.Place('B', true, 0.12f, 0.31f));
        EditorBlock floor = stage.Blocks[0];
        Assert.Equal(new Vector3(0.1f, 0.08f, 0.3f), floor.Position, new Vector3Comparer());

        // On the block's top: its centre stands half its height above that top.
        Assert.True(stage.Place('S', false, 0.1f, 0.3f));
        // The floor block's top is at 0.16 and the new ball's centre is 0.08 above it, giving
        // 0.24. The point is the snapped centre of the first block, so the ball is certain to be
        // over it.
        Assert.Equal(0.16f + 0.08f, stage.Blocks[1].Position.Y, 4);
        Assert.Equal([1], stage.Selection);

        // With free set, X stays 0.513 instead of moving to a grid point. The height is still
        // worked out from what lies below, here the bare floor.
        Assert.True(stage.Place('C', true, 0.513f, -0.227f, free: true));
        Assert.Equal(0.513f, stage.Blocks[2].Position.X, 4);
        Assert.Equal(0.08f, stage.Blocks[2].Position.Y, 4);

        // Off the platform: kept on its floor.
        Assert.True(stage.Place('P', true, 7f, -9f));
        // Each axis is clamped separately: X 7 comes back to 1 and Z -9 to -1.4, the platform's
        // near corner on that side.
        Assert.Equal(new Vector2(1f, -1.4f), new Vector2(stage.Blocks[3].Position.X, stage.Blocks[3].Position.Z));
    }

    [Fact]
    public void Every_change_undoes_and_redoes_in_order_and_a_new_change_drops_the_redo()
    {
        var stage = new EditorStage();
        var actions = new List<string>();
        // Changed carries the name of each action, undo and redo included. The list is compared as
        // a whole at the end, so an extra or missing event fails the test.
        stage.Changed += actions.Add;
        stage.Place('B', true, 0f, 0f);
        stage.Place('B', true, 0.5f, 0f);
        stage.Move([1], 0.2f, 0.2f);
        stage.Turn([1], 15f);
        stage.Scale([1], 1.1f);
        stage.Delete([0]);
        var done = stage.Blocks;
        Assert.Single(done);

        // Six changes were made, so six undos must reach the empty stage. The seventh call has
        // nothing left, returns false and must not raise Changed.
        for (int i = 0; i < 6; i++)
            Assert.True(stage.Undo());
        Assert.Empty(stage.Blocks);
        Assert.False(stage.Undo());
        for (int i = 0; i < 6; i++)
            Assert.True(stage.Redo());
        Assert.Equal(done, stage.Blocks);
        Assert.False(stage.Redo());

        // One undo leaves a redo waiting; the placement that follows must discard it, since
        // redoing the delete on top of a different layout would use indices from another state.
        stage.Undo();
        stage.Place('S', false, 0f, 0.5f);
        Assert.False(stage.CanRedo);
        Assert.Equal(["place", "place", "move", "turn", "scale", "delete", "undo", "undo", "undo", "undo", "undo", "undo",
            "redo", "redo", "redo", "redo", "redo", "redo", "undo", "place"], actions);
    }

    [Fact]
    public void A_moved_tower_keeps_its_order_and_a_block_moved_onto_another_lands_on_it()
    {
        var stage = new EditorStage();
        stage.Place('B', true, 0f, 0f);
        stage.Place('B', true, 0f, 0f);
        stage.Place('B', false, 0.5f, 0.5f);
        // The tower starts at the origin, so this brings it over block 2, whose top is 0.16. The
        // lower block lands at 0.16 + 0.08 = 0.24 and the upper one at 0.32 + 0.08 = 0.40. Block 2
        // was not moved and stays on the floor although its index is the highest: support does not
        // follow index order.
        Assert.True(stage.Move([0, 1], 0.5f, 0.5f));
        float[] heights = [.. stage.Blocks.Select(b => b.Position.Y)];
        Assert.Equal(0.24f, heights[0], 4);
        Assert.Equal(0.40f, heights[1], 4);
        Assert.Equal(0.08f, heights[2], 4);
    }

    [Fact]
    public void A_tower_follows_a_change_under_it_and_never_floats_or_sinks()
    {
        var stage = new EditorStage();
        stage.Place('B', true, 0f, 0f);
        stage.Place('B', true, 0f, 0f);
        stage.Place('S', false, 0f, 0f);
        float[] Heights() => [.. stage.Blocks.Select(b => b.Position.Y)];
        Assert.Equal([0.08f, 0.24f, 0.40f], Heights(), new FloatComparer());

        // The bottom block grows: the two above rise with it.
        stage.Scale([0], 1.5f);
        // The bottom block is now 0.24 high, so its centre is 0.12. The next centre is 0.24 + 0.08
        // = 0.32, and the ball's is 0.40 + 0.08 = 0.48.
        Assert.Equal([0.12f, 0.32f, 0.48f], Heights(), new FloatComparer());

        // The middle block goes: the ball comes down onto the bottom one.
        stage.Delete([1]);
        // Deleting index 1 shifts the ball down to index 1. It rests on the top at 0.24, so its
        // centre is 0.32.
        Assert.Equal([0.12f, 0.32f], Heights(), new FloatComparer());

        // The bottom block is dragged away: the ball drops to the floor where it stands.
        stage.Move([0], 0.5f, 0f);
        Assert.Equal([0.12f, 0.08f], Heights(), new FloatComparer());

        // A block beside, on nothing that changed, keeps its height; undo brings the tower back whole.
        stage.Undo();
        // The second undo takes back the delete, after the first took back the move. The scaling
        // stays, so the heights are those of the grown tower, which shows that the settling of the
        // blocks above belongs to the same undo step as the change that caused it.
        stage.Undo();
        Assert.Equal([0.12f, 0.32f, 0.48f], Heights(), new FloatComparer());
    }

    [Fact]
    public void Turning_and_scaling_stay_within_what_the_stage_reader_accepts()
    {
        var stage = new EditorStage();
        stage.Place('B', true, 0f, 0f);
        stage.Turn([0], -15f);
        // Headings wrap into the range from 0 up to 360, so -15 becomes 345.
        Assert.Equal(345f, stage.Blocks[0].Heading);
        // 1.1 to the power of 200 is about 190 million, so the steps run far past the limit.
        // Results are ignored because the later calls are refused. The exact equality below means
        // the step that would overshoot is cut to the limit, not dropped.
        for (int i = 0; i < 200; i++)
            stage.Scale([0], 1.1f);
        Assert.Equal(StageTextReader.MaxScale, stage.Blocks[0].Scale.X);
        // At the limit a further growth changes nothing, so it reports false.
        Assert.False(stage.Scale([0], 1.1f));
        for (int i = 0; i < 200; i++)
            stage.Scale([0], 1f / 1.1f);
        Assert.Equal(StageTextReader.MinScale, stage.Blocks[0].Scale.Y);
        // It still stands on the floor.
        Assert.Equal(StageTextReader.MinScale / 2f, stage.Blocks[0].Position.Y, 4);
    }

    [Fact]
    public void More_blocks_than_the_reader_reads_are_refused_with_a_message()
    {
        // Identical blocks in one spot are enough, as the count alone matters. Y is 0.025, half of
        // the 0.05 height, so they stand on the floor.
        var full = Enumerable.Repeat(new EditorBlock('B', true, new Vector3(0.05f), new Vector3(0f, 0.025f, 0f), 0f), StageTextReader.MaxRecords);
        var stage = new EditorStage(full);
        stage.Select([0]);
        Assert.False(stage.Place('B', true, 0.5f, 0.5f));
        // The number is spelled out in the message, so changing MaxRecords makes this line fail
        // until the text is checked too.
        Assert.Contains("at most 2000 blocks", stage.Refusal);
        Assert.False(stage.Duplicate([0]));
        Assert.Equal(StageTextReader.MaxRecords, stage.Blocks.Length);
    }

    [Fact]
    public void Box_selection_takes_the_blocks_whose_centre_lies_inside()
    {
        var stage = new EditorStage();
        stage.Place('B', true, -0.5f, 0f);
        stage.Place('B', true, 0.2f, 0.2f);
        stage.Place('B', true, 0.4f, 0.6f);
        // The corners are given with the larger one first, so the box must work whichever way it
        // is dragged. Block 0 lies outside at X -0.5.
        Assert.Equal([1, 2], stage.BlocksIn(new Vector2(0.5f, 1f), new Vector2(0f, 0f)));
        stage.Select([1, 2]);
        // The indices are copied out first, because Delete leaves the selection empty.
        Assert.True(stage.Delete([.. stage.Selection]));
        Assert.Single(stage.Blocks);
        Assert.Empty(stage.Selection);
    }

    /// <summary>
    /// Columns are shape, target flag, the three scale sides and heading. The rows mix uneven
    /// sides, sizes close to the smallest and largest allowed, and a heading just short of a full
    /// turn, which must not wrap to 0.
    /// </summary>
    public static TheoryData<char, bool, float, float, float, float> Blocks => new()
    {
        { 'B', true, 0.16f, 0.16f, 0.16f, 0f },
        { 'S', false, 0.2f, 0.2f, 0.2f, 45f },
        { 'C', true, 0.3f, 0.12f, 0.3f, 359.5f },
        { 'P', false, 0.1f, 0.32f, 0.1f, 90f },
        { 'B', false, 0.011f, 9.5f, 1.2345f, 12.25f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_saved_block_reads_back_the_same_through_the_game_and_the_strict_reader(char shape, bool target, float sx, float sy, float sz, float heading)
    {
        // The centre is at half the height, so the block already stands on the floor. Reading
        // lifts the lowest block to the floor, and a lone block placed elsewhere would come back
        // at another height.
        var block = new EditorBlock(shape, target, new Vector3(sx, sy, sz), new Vector3(-0.35f, sy / 2f, 1.05f), heading);
        string text = StageText.Write([block]);

        Assert.Empty(StrictStageParser.Parse(text).Problems);
        EditorBlock back = Assert.Single(StageText.Read(text));
        Assert.Equal(block.Shape, back.Shape);
        Assert.Equal(block.Target, back.Target);
        Assert.Equal(block.Scale, back.Scale, new Vector3Comparer());
        Assert.Equal(block.Position, back.Position, new Vector3Comparer());
        Assert.Equal(block.Heading, back.Heading, 3);
        StageRecord record = Assert.Single(StageTextReader.Read(text));
        // The last field of a record is 0 for a target and 1 for any other block, so this guards
        // against the flag being read the wrong way round.
        Assert.Equal(target, record.IsTarget);
    }

    [Fact]
    public void Every_shipped_stage_opened_and_saved_again_builds_the_same_blocks()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        foreach (string path in Directory.GetFiles(folder, "*.txt"))
        {
            string text = File.ReadAllText(path);
            List<StageRecord> before = StageTextReader.Read(text);
            List<StageRecord> after = StageTextReader.Read(StageText.Write(StageText.Read(text)));
            // Checked before the loop, which indexes both lists together and so also requires the
            // order of the records to survive.
            Assert.Equal(before.Count, after.Count);
            // The game lifts the lowest block onto the floor, so heights compare relative to the lowest.
            float lowBefore = before.Min(r => r.Position.Y - r.Scale.Y / 2f), lowAfter = after.Min(r => r.Position.Y - r.Scale.Y / 2f);
            for (int i = 0; i < before.Count; i++)
            {
                Assert.Equal((before[i].Shape, before[i].IsTarget), (after[i].Shape, after[i].IsTarget));
                Assert.Equal(before[i].Scale, after[i].Scale, new Vector3Comparer());
                Assert.Equal(before[i].Position - new Vector3(0f, lowBefore, 0f), after[i].Position - new Vector3(0f, lowAfter, 0f), new Vector3Comparer());
                Assert.Equal(before[i].Heading, after[i].Heading, 2);
            }
        }
    }

    [Fact]
    public void Numbers_are_plain_decimals_without_an_exponent_or_a_negative_zero()
    {
        // Plain formatting could turn -0.00001 into "-0" and 1e-7 into an exponent form; both must
        // be written as 0.
        string text = StageText.Write([new EditorBlock('B', true, new Vector3(0.16f), new Vector3(-0.00001f, 0.08f, 1.5f), 1e-7f)]);
        Assert.Equal("B,0.16@0.16@0.16,0@0.08@1.5,0,0;", text);
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal, and equal values must share a hash code, so
        /// one constant serves for them all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance is on the straight-line distance, so small errors on several axes add up
        /// together.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
