using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// A value of the change history in words for the page: priorities as the three numbers, a catalogue as its
/// titles in order, a video as its size and hash. Anything else is shown as the stored text.
/// </summary>
public static class ChangeText
{
    public static IReadOnlyList<string> Lines(string? json)
    {
        if (json is null)
            return ["—"];
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement v = doc.RootElement;
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("adspriority", out _))
                return [string.Join(" · ", new[] { "ratepriority", "adspriority", "zorvadspriority" }.Select(m => $"{m} {Number(v, m)}"))];
            if (v.ValueKind == JsonValueKind.Array)
            {
                var lines = new List<string>();
                foreach (JsonElement r in v.EnumerateArray())
                    lines.Add($"{lines.Count + 1}. {Text(r, "title")} ({Text(r, "packageName")}, {Text(r, "videoName")})");
                return lines.Count == 0 ? ["no records"] : lines;
            }
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("sha256", out JsonElement sha) && sha.ValueKind == JsonValueKind.String)
            {
                long length = v.TryGetProperty("length", out JsonElement l) && l.TryGetInt64(out long n) ? n : 0;
                string hash = sha.GetString() ?? "";
                return [$"{Pages.HouseAdsModel.Size(length)}, SHA-256 {hash[..Math.Min(12, hash.Length)]}…"];
            }
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("role", out JsonElement role) && role.ValueKind == JsonValueKind.String)
                return [(role.GetString() ?? "").ToLowerInvariant()];
        }
        catch (JsonException)
        {
            // Not JSON: shown as it is.
        }
        return [json];
    }

    private static string Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.TryGetInt32(out int n) ? n.ToString(CultureInfo.InvariantCulture) : "?";

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
