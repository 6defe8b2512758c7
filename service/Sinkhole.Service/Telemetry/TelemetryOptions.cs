namespace Sinkhole.Service.Telemetry;

/// <summary>How much one client may send. A game sends a batch each 30 s of play and its unsent ones at launch.</summary>
public sealed class TelemetryOptions
{
    /// <summary>Batches a minute from one client address (many players may share one behind a carrier's NAT); 0: no limit.</summary>
    public int PerAddressPerMinute { get; set; } = 600;

    /// <summary>
    /// Batches one install may send in each <see cref="InstallWindow"/>: a launch sending a full queue (64) and its
    /// first batches; a game playing sends two a minute.
    /// </summary>
    public int PerInstallPerWindow { get; set; } = 70;

    public static readonly TimeSpan InstallWindow = TimeSpan.FromMinutes(10);
}
