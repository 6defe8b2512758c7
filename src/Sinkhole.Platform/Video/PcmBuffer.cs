namespace Sinkhole.Platform.Video;

/// <summary>
/// A ring of decoded sound samples between the reading thread (which waits while it is full) and the main thread
/// (which takes what is there and never waits). Closing wakes the writer for good.
/// </summary>
internal sealed class PcmBuffer(int capacity)
{
    private readonly short[] _ring = new short[capacity];
    private readonly object _gate = new(); // Monitor: Wait and Pulse need it
    private int _start;
    private int _count;
    private bool _closed;

    public int Count
    {
        get
        {
            lock (_gate)
                return _count;
        }
    }

    /// <summary>Appends every sample, waiting for room; false once closed.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            lock (_gate)
            {
                while (_count == _ring.Length && !_closed)
                    Monitor.Wait(_gate);
                if (_closed)
                    return false;
                int end = (_start + _count) % _ring.Length;
                int n = Math.Min(samples.Length, Math.Min(_ring.Length - _count, _ring.Length - end));
                samples[..n].CopyTo(_ring.AsSpan(end, n));
                _count += n;
                samples = samples[n..];
            }
        }
        return true;
    }

    public int Read(Span<short> into)
    {
        lock (_gate)
        {
            int total = Math.Min(into.Length, _count);
            int first = Math.Min(total, _ring.Length - _start);
            _ring.AsSpan(_start, first).CopyTo(into);
            _ring.AsSpan(0, total - first).CopyTo(into[first..]);
            _start = (_start + total) % _ring.Length;
            _count -= total;
            if (total > 0)
                Monitor.PulseAll(_gate);
            return total;
        }
    }

    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }
}
