/*
 * Turns each emitted event into one line of text under a lock, so tests can compare whole events
 * as strings; Count searches a copy taken by Lines.
 */
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>The event stream's lines as "name key=value ...", in the order emitted.</summary>
internal sealed class RecordingEvents : IEventSink
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Copying inside the lock lets a caller enumerate while Write goes on appending.
            lock (_lines)
                return [.. _lines];
        }
    }

    public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        string line = name;
        foreach ((string key, object? value) in fields)
            line += $" {key}={value}";
        lock (_lines)
            _lines.Add(line);
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public void Clear()
    {
        lock (_lines)
            _lines.Clear();
    }
}
