namespace Sinkhole.Service.Store;

/// <summary>Where a shared stage stands: waiting for its proof, being proven, proven cleared, refused, approved.</summary>
public enum SharedStageState
{
    Pending,
    Proving,
    Proven,
    Refused,
    Approved,
}

/// <summary>
/// A stage a player shared. <see cref="Sender"/> is a keyed hash of the address it came from (never the address), so
/// the console can tell how many stages one sender has shared. <see cref="Seconds"/> is the service's own proof's
/// clear time; <see cref="Reason"/> why a refused stage was refused.
/// </summary>
public sealed record SharedStage(
    long Id,
    string Name,
    string Text,
    SharedStageState State,
    double? Seconds,
    string? Reason,
    string Sender,
    DateTimeOffset Shared,
    long Plays,
    long Cleared)
{
    /// <summary>How many stages the same sender has shared (filled by the console's listing).</summary>
    public int SenderCount { get; init; }
}
