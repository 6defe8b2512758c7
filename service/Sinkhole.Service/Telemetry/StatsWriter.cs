using System.Threading.Channels;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// Takes accepted batches off the request path and writes them to the <see cref="StatsStore"/> in flushes of
/// whatever has come in (at most <see cref="MaxFlushEvents"/> events), so a busy second costs a few transactions
/// rather than one a request. A flush waits at most <see cref="FlushDelay"/>, well inside the 5 s within which a
/// report shows an accepted batch. When the store is down the queue fills and the ingest answers 503, so the game
/// keeps its batches for later. Also drops the raw events past the retention period, at start and hourly.
/// </summary>
public sealed class StatsWriter : IAsyncDisposable
{
    public const int QueueBatches = 20_000;
    public const int MaxFlushEvents = 50_000;
    public static readonly TimeSpan FlushDelay = TimeSpan.FromMilliseconds(250);

    private readonly StatsStore _store;
    private readonly ILogger _log;
    private readonly Channel<AcceptedBatch> _queue = Channel.CreateBounded<AcceptedBatch>(
        new BoundedChannelOptions(QueueBatches) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task _loop;
    private readonly CancellationTokenSource _stop = new();
    private long _queued;
    private long _written;
    private bool _failing;

    public StatsWriter(StatsStore store, ILogger log)
    {
        _store = store;
        _log = log;
        _loop = Task.Run(Loop);
    }

    public StatsStore Store => _store;

    /// <summary>False when the queue is full (the store is slow or down): the caller refuses the batch for now.</summary>
    public bool TryQueue(AcceptedBatch batch)
    {
        if (!_queue.Writer.TryWrite(batch))
            return false;
        Interlocked.Increment(ref _queued);
        return true;
    }

    /// <summary>Completes once every batch queued before the call is in the store.</summary>
    public async Task Drained(CancellationToken cancel = default)
    {
        long target = Interlocked.Read(ref _queued);
        while (Interlocked.Read(ref _written) < target)
            await Task.Delay(10, cancel);
    }

    private async Task Loop()
    {
        var flush = new List<AcceptedBatch>();
        DateTime nextRetention = DateTime.MinValue;
        CancellationToken stop = _stop.Token;
        try
        {
            while (await _queue.Reader.WaitToReadAsync(stop))
            {
                if (DateTime.UtcNow >= nextRetention)
                {
                    await KeepRetention();
                    nextRetention = DateTime.UtcNow.AddHours(1);
                }
                // A short wait lets a busy moment gather into one flush.
                await Task.Delay(FlushDelay, stop);
                int events = 0;
                while (events < MaxFlushEvents && _queue.Reader.TryRead(out AcceptedBatch? batch))
                {
                    flush.Add(batch);
                    events += batch.Batch.Events.Count;
                }
                await WriteUntilDone(flush, stop);
                Interlocked.Add(ref _written, flush.Count);
                flush.Clear();
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private async Task WriteUntilDone(List<AcceptedBatch> flush, CancellationToken stop)
    {
        while (true)
        {
            try
            {
                await _store.Append(flush);
                if (_failing)
                    _log.LogInformation("statistics: the store takes events again");
                _failing = false;
                return;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException or TimeoutException)
            {
                // Said once; the flush is tried again each second while the queue in front holds the rest.
                if (!_failing)
                    _log.LogError("statistics: cannot write {Count} batches, trying again each second: {Reason}", flush.Count, e.Message);
                _failing = true;
                await Task.Delay(TimeSpan.FromSeconds(1), stop);
            }
        }
    }

    private async Task KeepRetention()
    {
        try
        {
            int days = await _store.RetentionDays();
            int today = (int)(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 86_400_000);
            int dropped = await _store.DropBefore(today - days + 1);
            if (dropped > 0)
                _log.LogInformation("statistics: raw events of {Days} days past the {Retention}-day retention dropped", dropped, days);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
        {
            _log.LogWarning("statistics: the retention could not be kept now: {Reason}", e.Message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        // What was accepted is written before the store closes, unless the store is gone for good.
        if (await Task.WhenAny(_loop, Task.Delay(TimeSpan.FromSeconds(10))) != _loop)
            _stop.Cancel();
        await _stop.CancelAsync();
        try { await _loop; } catch (OperationCanceledException) { }
        await _store.DisposeAsync();
        _stop.Dispose();
    }
}
