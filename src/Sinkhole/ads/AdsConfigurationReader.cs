using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Ads;

/// <summary>
/// Reads the ads-configuration reply. The text must be JSON: an array holding exactly one object, or that object
/// on its own. The object is read by member name (an absent member reads 0, other members are ignored). Anything
/// else gives nothing, with one log line. Any thread.
/// </summary>
public static class AdsConfigurationReader
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = JsonRecord.MaxDepth };

    public static bool TryRead(string reply, [NotNullWhen(true)] out MonetizationManager.ApiDetails? details)
    {
        ArgumentNullException.ThrowIfNull(reply);
        details = null;
        string record;
        try
        {
            // As UTF-8, the way a reply comes off the wire: a lone half of a character pair becomes U+FFFD.
            using JsonDocument document = JsonDocument.Parse(Encoding.UTF8.GetBytes(reply.StartsWith('\uFEFF') ? reply[1..] : reply), Options);
            JsonElement root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Array && root.GetArrayLength() == 1)
                root = root[0];
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"json: ads configuration cannot be read: {Shape(document.RootElement)}, not an array holding one object; nothing changed");
                return false;
            }
            record = root.GetRawText();
        }
        catch (JsonException e)
        {
            Log.Warning($"json: ads configuration cannot be read: {e.Message}; nothing changed");
            return false;
        }
        return JsonRecord.TryRead(record, "ads configuration", out details);
    }

    private static string Shape(JsonElement root) => root.ValueKind switch
    {
        JsonValueKind.Array => $"an array of {root.GetArrayLength()} elements",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "a boolean",
    };
}
