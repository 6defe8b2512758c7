/*
 * Checks how the level order text becomes a header and a list of runs, and what happens when the
 * stored text is unusable or short. The text is cut at each '|': the first piece goes to FIRST and
 * the rest to array. Tests store their values first and load the game scene afterwards, because
 * the load is what reads the order into the static fields of GameDataManager. The constructor
 * resets the process before each case, so no order or counter carries over.
 */
using Sinkhole.Game;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Game.Progress.ProgressFixture;

namespace Sinkhole.Tests.Game.Progress;

public class LevelOrderTests
{
    public LevelOrderTests() => FreshProcess();

    [Fact]
    public void ShippedOrder_HasAHeaderAnd252SingleStageRuns()
    {
        LoadGameScene();

        Assert.Equal(ShippedLevelOrder.Text, GameDataManager.DATA);
        Assert.Equal("1", GameDataManager.FIRST);
        Assert.Equal(252, GameDataManager.array.Length);
        // Within a run a comma parts the stages, so a run without one has a single stage.
        Assert.All(GameDataManager.array, run => Assert.DoesNotContain(',', run));
        Assert.Equal(252, GameDataManager.array.Distinct().Count());
        // Whole entries are compared, so a longer number that contains "78" would not trip this.
        Assert.DoesNotContain("78", GameDataManager.array);
        Assert.DoesNotContain("2040", GameDataManager.array);
        Assert.DoesNotContain("20105", GameDataManager.array);
    }

    [Theory]
    [InlineData("x|a,b|c|d", "x", new[] { "a,b", "c", "d" })]
    [InlineData("x||c|", "x", new[] { "", "c", "" })] // empty pieces are kept
    [InlineData("|only", "", new[] { "only" })]
    public void StoredOrder_ReplacesTheShippedOne(string order, string first, string[] runs)
    {
        Store(order: order);

        string run = NextRun();

        Assert.Equal(order, GameDataManager.DATA);
        Assert.Equal(first, GameDataManager.FIRST);
        Assert.Equal(runs, GameDataManager.array);
        // With no counters stored, selection starts at position 0 and hands out the first run as
        // it stands, even when that piece is empty.
        Assert.Equal(runs[0], run);
    }

    /// <summary>
    /// Neither text contains a '|', so cutting it yields a header and no runs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no runs at all")]
    public void StoredOrderWithoutRuns_FallsBackToTheShippedOrder(string order)
    {
        Store(order: order);
        var warnings = new List<string>();
        void OnLine(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        }
        Log.LineWritten += OnLine;
        try
        {
            Assert.Equal("1005", NextRun());
        }
        finally
        {
            // The event is static, so the handler is taken off even when the assertion throws.
            Log.LineWritten -= OnLine;
        }

        Assert.Equal(252, GameDataManager.array.Length);
        Assert.Contains(warnings, w => w.Contains("no runs"));
    }

    /// <summary>
    /// A counter equal to the number of runs wraps to the first one, and a higher one draws at
    /// random. Five runs with counter 6 and one run with counter 2 therefore both reach the draw,
    /// where leaving out the first five would leave nothing to pick.
    /// </summary>
    [Theory]
    [InlineData("h|a|b|c", 10)] // fewer runs than the five kept out of the draw
    [InlineData("h|a|b|c|d|e", 6)]
    [InlineData("h|a", 2)]
    public void ShortOrder_PastItsEnd_StillGivesOneOfItsRuns(string order, int levelDif)
    {
        // A stored levelmax marks the carry-over of old progress as done, so leveldif is used as
        // given.
        Store(order: order, levelDif: levelDif, levelMax: 114);

        string run = NextRun();

        Assert.Contains(run, GameDataManager.array);
    }

    [Fact]
    public void NegativeCounter_StartsFromTheFirstRun()
    {
        Store(levelDif: -3, levelMax: 114);

        Assert.Equal("1005", NextRun());
    }
}
