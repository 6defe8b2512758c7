using Sinkhole.Platform.Outside;

namespace Sinkhole.Tests.Support;

/// <summary>A calendar clock set by hand (readable from any thread).</summary>
internal sealed class FakeWallClock(DateTimeOffset start) : IWallClock
{
    private long _ticks = start.UtcTicks;

    public DateTimeOffset UtcNow
    {
        get => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
        set => Interlocked.Exchange(ref _ticks, value.UtcTicks);
    }

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
