namespace Sinkhole.Service.OperatorConsole;

/// <summary>How the operator console behaves; the defaults are what a deployment runs with.</summary>
public sealed class ConsoleOptions
{
    /// <summary>A session ends after this long without a request.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>A session ends this long after its sign-in, however busy it is.</summary>
    public TimeSpan MaxSessionLength { get; set; } = TimeSpan.FromHours(12);

    /// <summary>Sign-in attempts one client address may make per <see cref="SignInWindow"/>.</summary>
    public int SignInAttempts { get; set; } = 5;

    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Largest video upload, in bytes. The game downloads at most 64 MB; a house-ad clip is far smaller.</summary>
    public long UploadCap { get; set; } = 32L * 1024 * 1024;

    /// <summary>The clock of sessions and of the change history (tests move it by hand).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The service's data folder: an upload waits here while it is checked (under a name of our own, never one from a request).</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "sinkhole-console");

    /// <summary>The ffprobe program that checks uploads.</summary>
    public string FfprobeProgram { get; set; } = "ffprobe";
}
