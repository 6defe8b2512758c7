using Sinkhole.Platform.Outside;

namespace Sinkhole.Editor;

/// <summary>
/// What one proof may spend: wall time from its start and the process's resident memory. A proof that runs out
/// is "not cleared: over budget", so no stage file, however it is built, holds a proof for long.
/// </summary>
public readonly record struct ProofBudget(TimeSpan WallTime, long MemoryBytes)
{
    /// <summary>A full stage of 2,000 spread blocks proves in some 5 to 20 s and 80 to 500 MB here.</summary>
    public static ProofBudget Default { get; } = new(TimeSpan.FromSeconds(60), 1L << 30);

    /// <summary>A watch on this budget from now; <see cref="Watch.Spent"/> is read once a frame.</summary>
    public Watch Start() => new(this, Facilities.Clock.UtcNow);

    public sealed class Watch(ProofBudget budget, DateTimeOffset began)
    {
        /// <summary>True once either part of the budget has run out (and from then on).</summary>
        public bool Spent { get; private set; }

        public bool Check()
        {
            if (!Spent)
                Spent = Facilities.Clock.UtcNow - began > budget.WallTime || Environment.WorkingSet > budget.MemoryBytes;
            return Spent;
        }
    }
}
