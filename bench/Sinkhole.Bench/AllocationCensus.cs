using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Sinkhole.Bench;

/// <summary>
/// Listens to the runtime's sampled allocation events (one about every 100 KB allocated on a thread) and tallies
/// them by type and by whether the main thread allocated. Run it over many frames: a type that allocates a few
/// bytes a frame needs thousands of frames to show.
/// </summary>
internal sealed partial class AllocationCensus : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const int AllocationTickId = 10;
    private const long GcKeyword = 0x1;

    private readonly ConcurrentDictionary<(string Type, bool Main), Tally> _tallies = new();
    private EventSource? _runtime;
    private volatile bool _listening;

    public ulong MainThreadId { get; } = CurrentOsThreadId();

    public void Start()
    {
        _listening = true;
        if (_runtime is not null)
            EnableEvents(_runtime, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    /// <summary>Stops listening and waits for events still in the runtime's queue.</summary>
    public void Stop()
    {
        Thread.Sleep(1500);
        _listening = false;
        if (_runtime is not null)
            DisableEvents(_runtime);
    }

    public IReadOnlyList<(string Type, bool Main, int Ticks, long Bytes)> Results() =>
        [.. _tallies.Select(kv => (kv.Key.Type, kv.Key.Main, kv.Value.Ticks, kv.Value.Bytes)).OrderByDescending(r => r.Bytes)];

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        // Called from the base constructor too, before this instance's fields are set.
        if (eventSource.Name == RuntimeSource)
            _runtime = eventSource;
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_listening || e.EventId != AllocationTickId || e.Payload is null || e.PayloadNames is null)
            return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = typeAt >= 0 ? e.Payload[typeAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        bool main = (ulong)e.OSThreadId == MainThreadId;
        Tally tally = _tallies.GetOrAdd((type, main), _ => new Tally());
        Interlocked.Increment(ref tally.Ticks);
        Interlocked.Add(ref tally.Bytes, amount);
    }

    private static ulong CurrentOsThreadId()
    {
        try
        {
            return (ulong)gettid();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0; // not Linux: every allocation counts as another thread's
        }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    private sealed class Tally
    {
        public int Ticks;
        public long Bytes;
    }
}
