namespace Sinkhole.LevelGenerator;

/// <summary>What a stage at one place of the order asks of the player.</summary>
/// <param name="Position">Index of the stage's entry in the level order.</param>
/// <param name="Tier">0 open floor, 1 islands, 2 walls, 3 paths, 4 close interleaving.</param>
/// <param name="Budget">Blocks the stage aims for, forbidden ones included.</param>
/// <param name="ForbiddenShare">Part of the budget that goes to forbidden blocks.</param>
/// <param name="SizeHint">Preferred block width in thousandths of a unit.</param>
/// <param name="Breather">Whether this is one of the easier stages that come every tenth place.</param>
public readonly record struct Difficulty(int Position, int Tier, int Budget, double ForbiddenShare, int SizeHint, bool Breather);

/// <summary>
/// The difficulty curve over the level order: block counts rise from about 20 to the cap, blocks shrink,
/// and forbidden blocks arrive in stages of harder layouts. Every tenth stage is a breather with fewer blocks.
/// </summary>
public static class DifficultyCurve
{
    /// <summary>First order position of each tier above 0.</summary>
    public static readonly int[] TierStarts = [8, 30, 80, 150];

    public const int FirstBudget = 20;

    public static int TierAt(int position)
    {
        int tier = 0;
        while (tier < TierStarts.Length && position >= TierStarts[tier])
            tier++;
        return tier;
    }

    public static Difficulty At(int position, StagePrng rng)
    {
        int last = Math.Max(1, LevelOrder.LastPosition);
        double t = Math.Clamp(position / (double)last, 0, 1);
        int tier = TierAt(position);
        bool breather = position >= 10 && position % 10 == 9;
        // Rises a little faster early on, then evenly; plain arithmetic so every machine gets the same numbers.
        double budget = FirstBudget + (StageArea.MaxBlocks - FirstBudget) * t * (1.3 - 0.3 * t);
        budget *= 0.9 + 0.2 * rng.NextDouble();
        if (breather)
            budget *= 0.65;
        double share = tier switch
        {
            0 => 0,
            1 => 0.08,
            2 => 0.18,
            3 => 0.2,
            _ => 0.24,
        };
        int size = (int)Math.Round(170 - 85 * t * (1.6 - 0.6 * t));
        return new Difficulty(position, tier, Math.Clamp((int)budget, FirstBudget, StageArea.MaxBlocks), share, size & ~1, breather);
    }
}
