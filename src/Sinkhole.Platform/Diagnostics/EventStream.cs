using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Diagnostics;

/// <summary>
/// Named events with a few key/value fields, for tools and tests that follow a run (<c>--events</c>). Anything may
/// emit, from any thread; with no sink installed an event costs one null check. The sink always writes on the main
/// thread: an event emitted elsewhere is posted through <see cref="MainThreadQueue"/> and written (and stamped with
/// its frame) at that drain. Values are strings, numbers or booleans. <see cref="ProcessState.Reset"/> removes the sink.
/// </summary>
public static class EventStream
{
    private static IEventSink? _sink;

    static EventStream() => ProcessState.EngineReset += () => _sink = null;

    public static IEventSink? Sink
    {
        get => _sink;
        set => _sink = value;
    }

    public static bool Enabled => _sink is not null;

    public static void Emit(string name, params ReadOnlySpan<(string Key, object? Value)> fields)
    {
        if (_sink is not { } sink)
            return;
        if (MainThread.IsCurrent)
        {
            sink.Write(name, fields);
            return;
        }
        (string Key, object? Value)[] copy = fields.ToArray();
        MainThreadQueue.Post(() => _sink?.Write(name, copy));
    }
}
