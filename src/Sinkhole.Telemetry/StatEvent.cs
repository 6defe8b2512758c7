namespace Sinkhole.Telemetry;

/// <summary>One statistic: its kind, when (milliseconds since 1970, UTC) and the fields its kind carries.</summary>
public readonly record struct StatEvent(string Kind, long At)
{
    public int? Level { get; init; }
    public string? Stage { get; init; }
    public double? Seconds { get; init; }
    public int? Stars { get; init; }
    public string? Network { get; init; }
    public string? AdKind { get; init; }
    public string? Answer { get; init; }
    public string? Video { get; init; }

    /// <summary>The day of <see cref="At"/>, counted from 1970-01-01 (UTC).</summary>
    public int Day => (int)Math.Floor(At / 86_400_000.0);
}
