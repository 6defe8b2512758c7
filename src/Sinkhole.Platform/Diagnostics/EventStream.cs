namespace Sinkhole.Platform.Diagnostics;

/// <summary>
/// Named events with a few key/value fields, for tools and tests that follow a run (<c>--events</c>). Anything may
/// emit, from any thread; with no sink installed an event costs one null check. The sink always writes on the main
/// thread: an event emitted elsewhere is posted through the main-thread queue and written (and stamped with its
/// frame) at that drain. Values are strings, numbers or booleans. The engine's process reset removes the sink and
/// puts in the main-thread check and queue (<see cref="ConnectMainThread"/>), so this namespace needs nothing of the core.
/// </summary>
public static class EventStream
{
    private static IEventSink? _sink;
    private static Func<bool> _onMainThread = static () => true;
    private static Action<Action> _post = static write => write();

    public static IEventSink? Sink
    {
        get => _sink;
        set => _sink = value;
    }

    public static bool Enabled => _sink is not null;

    /// <summary>At every process reset: no sink, and how to tell the main thread and hand it work.</summary>
    internal static void ConnectMainThread(Func<bool> onMainThread, Action<Action> post)
    {
        _sink = null;
        _onMainThread = onMainThread;
        _post = post;
    }

    public static void Emit(string name, params ReadOnlySpan<(string Key, object? Value)> fields)
    {
        if (_sink is not { } sink)
            return;
        if (_onMainThread())
        {
            sink.Write(name, fields);
            return;
        }
        (string Key, object? Value)[] copy = fields.ToArray();
        _post(() => _sink?.Write(name, copy));
    }
}
