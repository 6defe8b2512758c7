/*
 * Turns each engine event into one text line and keeps the lines under a lock, so tests can read a
 * snapshot while other threads write. Installing it replaces the stream's current sink. Lookup by
 * name wants the whole line or the name plus a space, so "load" does not match "loaded".
 */
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Support;

/// <summary>Keeps every event of the engine's event stream as "name key=value ..." lines, in order.</summary>
internal sealed class RecordingEventSink : IEventSink
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];

    public static RecordingEventSink Install()
    {
        var sink = new RecordingEventSink();
        EventStream.Sink = sink;
        return sink;
    }

    public List<string> Lines
    {
        get
        {
            lock (_gate)
                return [.. _lines];
        }
    }

    /// <summary>Lines of events called <paramref name="name"/>.</summary>
    public List<string> Named(string name) => Lines.Where(l => l == name || l.StartsWith(name + " ", StringComparison.Ordinal)).ToList();

    public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        var text = new System.Text.StringBuilder(name);
        // Invariant culture keeps numbers alike on every machine (1.5, not 1,5); a null value
        // leaves "key=" with nothing after it.
        foreach ((string key, object? value) in fields)
            text.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        lock (_gate)
            _lines.Add(text.ToString());
    }
}
