namespace Sinkhole.Platform.Outside;

/// <summary>Per-request limits; a field left at its default takes the standard value.</summary>
public readonly record struct WebRequestOptions
{
    /// <summary>Time for the whole exchange when none is given: connect, headers and the whole body.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(15);

    /// <summary>Largest body kept in memory when no cap is given (1 MB).</summary>
    public const long DefaultMemoryCap = 1 << 20;

    /// <summary>Largest body written to a file when no cap is given (64 MB).</summary>
    public const long DefaultFileCap = 64L << 20;

    /// <summary>Redirects followed at most; a reply still redirecting after these is a network error.</summary>
    public const int MaxRedirects = 3;

    /// <summary>Deadline for the whole exchange; zero or less means <see cref="DefaultDeadline"/>.</summary>
    public TimeSpan Deadline { get; init; }

    /// <summary>Largest body in bytes, counted while reading; zero or less means the default for the kind of GET.</summary>
    public long MaxBodyBytes { get; init; }

    public TimeSpan DeadlineOrDefault => Deadline > TimeSpan.Zero ? Deadline : DefaultDeadline;

    public long CapOrDefault(bool toFile) => MaxBodyBytes > 0 ? MaxBodyBytes : toFile ? DefaultFileCap : DefaultMemoryCap;
}
