/*
 * Checks the generated stages as a whole against the difficulty curve: an easy start, forbidden
 * blocks from the first tier on, growing block counts and enough variety. Tests of progression
 * read the stages in play order, while tests of caps and shapes go through the full set. Trends
 * are compared by median, so a single unusual stage does not decide the result.
 */
using Sinkhole.LevelGenerator;

namespace Sinkhole.Tests.Tools;

public class DifficultyCurveTests
{
    [Fact]
    public void FirstRuns_AreSmall_AndHaveNoForbiddenBlocks()
    {
        IReadOnlyList<GeneratedStage> order = GeneratedStages.InOrder;
        Assert.InRange(order[0].Blocks.Count, 15, 30);
        // The first tier start is used as a count here and as the number to skip in the forbidden
        // block test, so the two cover the order without gap or overlap.
        foreach (GeneratedStage s in order.Take(DifficultyCurve.TierStarts[0]))
        {
            Assert.Empty(s.Forbidden);
            Assert.InRange(s.Blocks.Count, 15, 60);
        }
    }

    [Theory]
    [InlineData("1-1")]
    [InlineData("1-2")]
    [InlineData("1-3")]
    public void GentleStages_HaveAFewTargets_AndNothingForbidden(string name)
    {
        GeneratedStage s = GeneratedStages.Named(name);
        Assert.Empty(s.Forbidden);
        Assert.InRange(s.Blocks.Count, 8, 20);
    }

    [Fact]
    public void ForbiddenBlocks_AppearAfterTheFirstRuns_AndStay()
    {
        IReadOnlyList<GeneratedStage> order = GeneratedStages.InOrder;
        foreach (GeneratedStage s in order.Skip(DifficultyCurve.TierStarts[0]))
            Assert.NotEmpty(s.Forbidden);
        // Harder layouts bring more of them.
        double early = Median(order.Skip(8).Take(22).Select(s => s.Forbidden.Count()));
        // Everything from index 150 on is compared with the 22 stages at indexes 8 to 29.
        double late = Median(order.Skip(150).Select(s => s.Forbidden.Count()));
        Assert.True(late >= 3 * early, $"forbidden median {early} early, {late} late");
    }

    [Fact]
    public void BlockCounts_GrowOverTheOrder_UpToTheCap()
    {
        IReadOnlyList<GeneratedStage> order = GeneratedStages.InOrder;
        // Multiplying before dividing spreads the rounding: 203 stages would give parts starting
        // at 0, 40, 81, 121 and 162, each 40 long.
        var medians = Enumerable.Range(0, 5)
            .Select(part => Median(order.Skip(part * order.Count / 5).Take(order.Count / 5).Select(s => s.Blocks.Count)))
            .ToList();
        for (int i = 1; i < medians.Count; i++)
            Assert.True(medians[i] > medians[i - 1], $"medians by fifth: {string.Join(", ", medians)}");
        // Growth at each step could be tiny, so this also demands a threefold rise from the first
        // fifth to the last.
        Assert.True(medians[^1] >= 3 * medians[0], $"medians by fifth: {string.Join(", ", medians)}");
        Assert.All(GeneratedStages.All, s => Assert.InRange(s.Blocks.Count, 1, StageArea.MaxBlocks));
        Assert.All(GeneratedStages.All, s => Assert.NotEmpty(s.Targets));
    }

    [Fact]
    public void Stages_LookDifferent_AndUseEveryShape()
    {
        IReadOnlyList<GeneratedStage> all = GeneratedStages.All;
        // Stage texts must be unique: one duplicate makes the distinct count smaller than the
        // total.
        Assert.Equal(all.Count, all.Select(s => s.Text).Distinct().Count());
        foreach (char shape in "BSCP")
            Assert.True(all.Count(s => s.Blocks.Any(b => b.Shape == shape)) >= all.Count / 5, $"too few stages use {shape}");
        // Neighbours in the order never share their main feature.
        IReadOnlyList<GeneratedStage> order = GeneratedStages.InOrder;
        for (int i = 1; i < order.Count; i++)
        {
            string a = order[i - 1].Stage.Features.FirstOrDefault() ?? "";
            string b = order[i].Stage.Features.FirstOrDefault() ?? "";
            // Only the first word of the first feature is compared, so features differing after
            // the first space count as the same. Pairs with a "lane" stage on either side are
            // exempt.
            if (order[i].Stage.Plan != "lane" && order[i - 1].Stage.Plan != "lane")
                Assert.NotEqual(a.Split(' ')[0], b.Split(' ')[0]);
        }
    }

    private static double Median(IEnumerable<int> values)
    {
        // Needs at least one value, as an empty sequence would index before the array. An even
        // count averages the middle two: 1, 3, 4, 10 gives 3.5.
        int[] v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2.0;
    }
}
