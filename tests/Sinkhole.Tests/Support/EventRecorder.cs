using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Support;

/// <summary>
/// Keeps every event of the engine's event stream, with its fields as text, both as a map per event and as a line
/// "name key=value ..." in the fields' order. Install with <see cref="Install"/> (or <c>EventStream.Sink = new EventRecorder()</c>).
/// </summary>
internal sealed class EventRecorder : IEventSink
{
    private readonly List<(string Name, Dictionary<string, string> Fields)> _events = [];
    private readonly List<string> _lines = [];

    public static EventRecorder Install()
    {
        var recorder = new EventRecorder();
        EventStream.Sink = recorder;
        return recorder;
    }

    public IReadOnlyList<(string Name, Dictionary<string, string> Fields)> Events
    {
        get
        {
            lock (_events)
                return [.. _events];
        }
    }

    /// <summary>Every event as a line "name key=value ...", in order.</summary>
    public List<string> Lines
    {
        get
        {
            lock (_events)
                return [.. _lines];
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

    /// <summary>The lines of the events called <paramref name="name"/>.</summary>
    public List<string> NamedLines(string name) =>
        Lines.Where(l => l == name || l.StartsWith(name + " ", StringComparison.Ordinal)).ToList();

    public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var line = new System.Text.StringBuilder(name);
        foreach ((string key, object? value) in fields)
        {
            string text = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
            map[key] = text;
            line.Append(' ').Append(key).Append('=').Append(text);
        }
        lock (_events)
        {
            _events.Add((name, map));
            _lines.Add(line.ToString());
        }
    }
}
