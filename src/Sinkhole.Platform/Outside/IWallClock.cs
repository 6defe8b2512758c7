namespace Sinkhole.Platform.Outside;

/// <summary>The calendar clock. Any thread.</summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }
}
