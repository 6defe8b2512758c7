using System.Text;
using System.Text.Json;
using Sinkhole.Platform.Core;

namespace Sinkhole.App;

/// <summary>Writes one JSON object per line for game events and scene loads (<c>--events</c>).</summary>
public sealed class EventSink(TextWriter output)
{
    private readonly MemoryStream _buffer = new();

    public void Write(string name, string? stage = null, int? level = null, string? role = null, string? scene = null)
    {
        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", Time.FrameCount);
            json.WriteNumber("time", Math.Round(Time.Elapsed, 4));
            json.WriteString("event", name);
            if (stage is not null)
                json.WriteString("stage", stage);
            if (level is not null)
                json.WriteNumber("level", level.Value);
            if (role is not null)
                json.WriteString("role", role);
            if (scene is not null)
                json.WriteString("scene", scene);
            json.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
        output.Flush();
    }
}
