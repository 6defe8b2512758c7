namespace Sinkhole.Telemetry;

/// <summary>
/// What the game sends in one <c>POST Telemetry/v1/events</c>: its install id (32 lower-case hex digits, random,
/// made at the first consent), its package name and version, its bucket (0 to 99) and the events in order.
/// </summary>
public sealed record StatBatch(string Install, string Game, string Version, int Bucket, IReadOnlyList<StatEvent> Events)
{
    /// <summary>Largest body the service takes, and the game writes.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Most events in one batch.</summary>
    public const int MaxEvents = 1000;

    public const string Path = "Telemetry/v1/events";
    public const string InstallsPath = "Telemetry/v1/installs/";
    public const string ContentType = "application/json";
}
