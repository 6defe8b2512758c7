/*
 * Reads the system time in UTC afresh on each access, caching nothing.
 */
namespace Sinkhole.Platform.Outside;

/// <summary>The machine's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
