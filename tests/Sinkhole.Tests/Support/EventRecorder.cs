using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Support;

/// <summary>Keeps every event of the engine's event stream, with its fields as text. Install with <c>EventStream.Sink = new EventRecorder()</c>.</summary>
internal sealed class EventRecorder : IEventSink
{
    private readonly List<(string Name, Dictionary<string, string> Fields)> _events = [];

    public IReadOnlyList<(string Name, Dictionary<string, string> Fields)> Events
    {
        get
        {
            lock (_events)
                return [.. _events];
        }
    }

    public IEnumerable<Dictionary<string, string>> Named(string name)
    {
        foreach ((string n, Dictionary<string, string> f) in Events)
        {
            if (n == name)
                yield return f;
        }
    }

    public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, object? value) in fields)
            map[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        lock (_events)
            _events.Add((name, map));
    }
}
