namespace Sinkhole.Service.Stages;

/// <summary>
/// What one proof may use. The defaults let a full-size stage finish with room to spare (a 2,000-block stage proves in
/// well under a minute on one core) while a hostile one cannot hold a core, the memory or the queue for long.
/// </summary>
public sealed record ProofLimits
{
    /// <summary>Wall time before the proof is ended and the stage refused.</summary>
    public TimeSpan WallTime { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Processor seconds (the kernel ends the proof past them).</summary>
    public int ProcessorSeconds { get; init; } = 180;

    /// <summary>The proof's address space; the runtime's heap is held well inside it.</summary>
    public long AddressSpaceBytes { get; init; } = 3L * 1024 * 1024 * 1024;

    /// <summary>The runtime's heap limit inside the address space.</summary>
    public long HeapBytes { get; init; } = 768L * 1024 * 1024;

    /// <summary>Open files.</summary>
    public int Files { get; init; } = 256;

    /// <summary>Proofs at once on this instance (one or two).</summary>
    public int AtOnce { get; init; } = 1;
}
