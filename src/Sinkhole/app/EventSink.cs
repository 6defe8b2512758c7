using System.Text;
using System.Text.Json;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.App;

/// <summary>
/// Writes every event of the engine's event stream as one JSON object a line (<c>--events</c>): <c>frame</c>,
/// <c>time</c>, <c>event</c>, then the event's own fields in the order given. Any thread may write; lines never mix.
/// </summary>
public sealed class EventSink(TextWriter output) : IEventSink
{
    private readonly Lock _gate = new();
    private readonly MemoryStream _buffer = new();

    public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        lock (_gate)
        {
            _buffer.SetLength(0);
            using (var json = new Utf8JsonWriter(_buffer))
            {
                json.WriteStartObject();
                json.WriteNumber("frame", Time.FrameCount);
                json.WriteNumber("time", Math.Round(Time.Elapsed, 4));
                json.WriteString("event", name);
                foreach ((string key, object? value) in fields)
                    WriteField(json, key, value);
                json.WriteEndObject();
            }
            output.WriteLine(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
            output.Flush();
        }
    }

    private static void WriteField(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case bool b: json.WriteBoolean(key, b); break;
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            case float f: json.WriteNumber(key, Math.Round(f, 4)); break;
            case double d: json.WriteNumber(key, Math.Round(d, 4)); break;
            default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
