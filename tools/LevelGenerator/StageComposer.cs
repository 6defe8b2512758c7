/*
 * Turns a stage name and position into a finished list of blocks by passing one StageBuilder
 * through a fixed series of steps. The forbidden blocks go in first, because laying them yields
 * the regions that FillRegions shares the target budget among. Stacking and filler then make up a
 * shortfall, and reachability is judged against the forbidden blocks in place. The steps draw from
 * one shared generator, so adding or moving a draw changes what later steps produce.
 */
using Sinkhole.LevelGenerator.Patterns;
using Sinkhole.LevelGenerator.Plans;

namespace Sinkhole.LevelGenerator;

/// <summary>
/// Makes one stage: the curve sets its size and difficulty, a plan lays the forbidden blocks, patterns fill the
/// regions left with targets, and targets the hole could not reach safely are dropped.
/// </summary>
public static class StageComposer
{
    public static ComposedStage Compose(string name, int position)
    {
        if (GentleStages.IsGentle(name))
            return GentleStages.Compose(name);

        var rng = StagePrng.For(name, position);
        Difficulty d = DifficultyCurve.At(position, rng);
        var stage = new StageBuilder();
        var ctx = new PatternContext(stage, rng, d.SizeHint, name);
        IForbiddenPlan plan = PlanChooser.Choose(d, rng);
        // The cast truncates: a budget of 50 with a share of 0.15 gives 7. Tier 0 asks for none,
        // and the rest ask for at least 3.
        int forbiddenBudget = d.Tier == 0 ? 0 : Math.Max(3, (int)(d.Budget * d.ForbiddenShare));
        IReadOnlyList<Region> regions = plan.Lay(ctx, forbiddenBudget, d.Budget - forbiddenBudget);
        // Subtracts what the plan really placed, not what it was asked for. The floor of 10 can
        // exceed the budget: 35 blocks placed of 40 still leave 10.
        int targetBudget = Math.Max(10, d.Budget - stage.Count);

        var features = new List<string>();
        FillRegions(ctx, regions, targetBudget, position, features);
        int raised = stage.Raise(targetBudget - stage.TargetCount, rng);
        if (raised > 0)
            features.Add($"raised {raised}");
        if (targetBudget - stage.TargetCount > targetBudget / 6)
        {
            // Room left over: a grid pattern fills the gaps it finds, then loose blocks the last ones.
            int before = stage.TargetCount;
            IPattern grid = rng.Pick(PatternCatalog.Fallbacks.Where(p => p != PatternCatalog.Heap).ToList());
            foreach (Region r in regions)
                grid.Fill(ctx, r, targetBudget - stage.TargetCount);
            foreach (Region r in regions)
                PatternCatalog.Heap.Fill(ctx, r, targetBudget - stage.TargetCount);
            features.Add($"filler {stage.TargetCount - before}");
            int more = stage.Raise(targetBudget - stage.TargetCount, rng);
            if (more > 0)
                features.Add($"raised {more}");
        }

        int dropped = DropUnreachable(stage);
        if (dropped > 0)
            features.Add($"unreachable {dropped}");
        stage.TrimTo(StageArea.MaxBlocks);
        if (stage.TargetCount == 0)
            PatternCatalog.Heap.Fill(ctx, new Region(StageArea.Blocks), 10);
        // Runs again because the heap may have added targets since the first pass. What it drops
        // here is not listed in the features.
        DropUnreachable(stage);
        return new ComposedStage(name, position, d.Tier, d.Budget, plan.Name, features, stage.Blocks);
    }

    private static void FillRegions(PatternContext ctx, IReadOnlyList<Region> regions, int budget, int position, List<string> features)
    {
        (IPattern Main, IPattern InStrip) main = PatternCatalog.MainCycle[position % PatternCatalog.MainCycle.Count];
        long areaLeft = regions.Sum(r => r.Area.Area);
        int left = budget;
        for (int i = 0; i < regions.Count && left > 0 && areaLeft > 0; i++)
        {
            Region region = regions[i];
            // What earlier regions could not take passes on to the later ones.
            int share = i == regions.Count - 1 ? left : (int)Math.Round(left * (region.Area.Area / (double)areaLeft));
            share = Math.Clamp(share, 1, left);
            areaLeft -= region.Area.Area;
            IPattern pattern = Choose(ctx, region, main, i);
            int placed = pattern.Fill(ctx, region, share);
            features.Add($"{pattern.Name} {placed}/{share}");
            if (placed < share * 0.4)
            {
                // Grid patterns skip blocked cells and keep the rest, so they make good stand-ins.
                IPattern fallback = region.IsStrip ? PatternCatalog.Towers : ctx.Rng.Pick(PatternCatalog.Fallbacks);
                int more = fallback.Fill(ctx, region, share - placed);
                features.Add($"{fallback.Name} {more}");
                placed += more;
            }
            left -= placed;
        }
    }

    private static IPattern Choose(PatternContext ctx, Region region, (IPattern Main, IPattern InStrip) main, int index)
    {
        if (index == 0)
            return region.IsStrip ? main.InStrip : main.Main;
        IReadOnlyList<IPattern> pool = region.IsStrip ? PatternCatalog.StripPatterns : PatternCatalog.All;
        IPattern pick = ctx.Rng.Pick(pool);
        // A repeat of the main pattern is redrawn once, not ruled out: if it appears once in a
        // pool of 5, its chance falls from 1/5 to 1/25.
        return pick == main.Main && pool.Count > 1 ? ctx.Rng.Pick(pool) : pick;
    }

    private static int DropUnreachable(StageBuilder stage)
    {
        int before = stage.Count;
        HoleReach reach = HoleReach.Of(stage.Forbidden);
        foreach (int i in stage.TargetIndices.ToList())
        {
            // An earlier Remove may have taken this index along with the block beneath it, and the
            // list is a snapshot, hence the check. If the start is not clear, every target goes.
            if (!stage.IsRemoved(i) && (!reach.StartIsClear || !reach.CanTake(stage[i])))
                stage.Remove(i);
        }
        return before - stage.Count;
    }
}
