namespace Sinkhole.LevelGenerator.Plans;

/// <summary>
/// Picks a stage's forbidden layout: mostly its tier's own kind, sometimes an easier kind for a change.
/// Breathers always take an easier kind.
/// </summary>
public static class PlanChooser
{
    public static IForbiddenPlan Choose(Difficulty d, StagePrng rng)
    {
        if (d.Tier == 0)
            return new OpenPlan();
        int tier = d.Tier;
        if (tier > 1 && (d.Breather || rng.Chance(0.35)))
            tier = rng.Between(1, tier - 1);
        int islands = Math.Clamp(1 + (d.Position - DifficultyCurve.TierStarts[0]) / 7, 1, 3);
        return tier switch
        {
            1 => new IslandsPlan(islands),
            2 => rng.Chance(0.5) ? new FencesPlan() : new CrossWallPlan(),
            3 => rng.Chance(0.5) ? new PostsPlan(rng.Between(2, 4)) : new LanePlan(),
            _ => rng.Chance(0.5) ? new RowsPlan() : new ColumnsPlan(),
        };
    }
}
