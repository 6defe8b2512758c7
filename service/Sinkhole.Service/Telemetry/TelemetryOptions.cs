namespace Sinkhole.Service.Telemetry;

/// <summary>How much one client may send. A game sends a batch each 30 s of play and its unsent ones at launch.</summary>
public sealed class TelemetryOptions
{
    /// <summary>Batches a minute from one client address (many players may share one behind a carrier's NAT); 0: no limit.</summary>
    public int PerAddressPerMinute { get; set; } = 600;

    /// <summary>Batches a minute from one install, after a burst of <see cref="InstallBurst"/> (a launch sending its queue).</summary>
    public int PerInstallPerMinute { get; set; } = 10;

    public int InstallBurst { get; set; } = 70;
}
