using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Content;

/// <summary>
/// Reads JSON text from outside (a web reply, a cached file) into a record: public fields and properties are
/// filled by exact, case-sensitive name; a member the text lacks keeps the value the record's constructor gave it
/// (so give text members <c>= ""</c>); members the record lacks are ignored. Anything a hostile sender can do
/// makes <see cref="TryRead{T}(string, string, out T)"/> answer false with one log line and no record:
/// nesting deeper than <see cref="MaxDepth"/>, a string longer than <see cref="MaxStringBytes"/>, a number that
/// does not fit its member (1e999 or 3.5 into an int, 1e999 into a float), a wrong type ("3" or null where an int or a text stands),
/// a member given twice, truncated or trailing text, or no record at all ("null"). Any thread.
/// </summary>
public static class JsonRecord
{
    /// <summary>Deepest nesting accepted (objects and arrays, the outermost counts 1).</summary>
    public const int MaxDepth = 64;

    /// <summary>Longest string or member name accepted, in bytes as written (escapes included).</summary>
    public const int MaxStringBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = MaxDepth,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new FiniteSingle(), new FiniteDouble() },
    };

    private static readonly JsonReaderOptions ScanOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Reads <paramref name="text"/> as one <typeparamref name="T"/>; <paramref name="what"/> names it in the log line.</summary>
    public static bool TryRead<T>(string text, string what, [MaybeNullWhen(false)] out T record)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A file saved by a text editor may start with a byte-order mark; it is not part of the JSON.
        ReadOnlySpan<char> chars = text.AsSpan();
        if (chars.Length > 0 && chars[0] == '\uFEFF')
            chars = chars[1..];
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(chars)];
        Encoding.UTF8.GetBytes(chars, utf8);
        return TryRead(utf8, what, out record);
    }

    /// <summary>Reads UTF-8 JSON as one <typeparamref name="T"/>; <paramref name="what"/> names it in the log line.</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> utf8, string what, [MaybeNullWhen(false)] out T record)
    {
        record = default;
        try
        {
            if (!WithinLimits(utf8, out string problem))
                return Refuse(what, problem, out record);
            T? read = JsonSerializer.Deserialize<T>(utf8, Options);
            if (read is null)
                return Refuse(what, "the text holds null, not a record", out record);
            record = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return Refuse(what, e.Message, out record);
        }
    }

    /// <summary>Walks every token once: the syntax and depth checks of the reader, plus the string length cap.</summary>
    private static bool WithinLimits(ReadOnlySpan<byte> utf8, out string problem)
    {
        var reader = new Utf8JsonReader(utf8, ScanOptions);
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
                continue;
            long length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
            if (length > MaxStringBytes)
            {
                problem = $"a string of {length} bytes at byte {reader.TokenStartIndex} is longer than {MaxStringBytes}";
                return false;
            }
        }
        problem = "";
        return true;
    }

    private static bool Refuse<T>(string what, string problem, [MaybeNullWhen(false)] out T record)
    {
        record = default;
        Log.Warning($"json: {what} cannot be read: {problem}");
        return false;
    }

    // The standard converters turn 1e999 into infinity for float and double members; out of range is refused instead.
    private sealed class FiniteSingle : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
                throw new JsonException($"the value at byte {reader.TokenStartIndex} is not a number within a float's range");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FiniteDouble : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double value) || !double.IsFinite(value))
                throw new JsonException($"the value at byte {reader.TokenStartIndex} is not a number within a double's range");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}
