using System.Collections.Concurrent;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// At most <paramref name="limit"/> requests per key in each fixed window of time. One dictionary a window, dropped
/// whole when the next begins: a request costs one counter update whatever the number of keys (a limiter per key
/// with a timer that walks them all held every request up once hundreds of thousands of installs had sent).
/// A limit of 0 or less lets everything through.
/// </summary>
public sealed class WindowCounter(int limit, TimeSpan window, TimeProvider clock)
{
    private Generation _current = new(long.MinValue);

    private sealed record Generation(long Index)
    {
        public ConcurrentDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);
    }

    public bool Admit(string key)
    {
        if (limit <= 0)
            return true;
        long index = clock.GetUtcNow().UtcTicks / window.Ticks;
        Generation generation = Volatile.Read(ref _current);
        if (generation.Index != index)
        {
            var next = new Generation(index);
            generation = Interlocked.CompareExchange(ref _current, next, generation) == generation ? next : Volatile.Read(ref _current);
        }
        return generation.Counts.AddOrUpdate(key, 1, static (_, n) => n + 1) <= limit;
    }
}
