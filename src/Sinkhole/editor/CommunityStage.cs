using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Editor;

/// <summary>An approved stage other players shared, as the studio's service lists it.</summary>
public sealed record CommunityStage(long Id, string Name, double? Seconds, long Plays, long Cleared)
{
    /// <summary>Entries read from one list at most; a longer list is cut.</summary>
    public const int MaxListed = 200;

    public const int MaxNameLength = 40;

    /// <summary>"cleared in 4.2 s · 12 plays, 75 % cleared", for the list's row.</summary>
    public string Summary()
    {
        string proof = Seconds is double s ? string.Create(CultureInfo.InvariantCulture, $"cleared in {s:0.0} s") : "proven";
        string plays = Plays == 0 ? "not played yet"
            : string.Create(CultureInfo.InvariantCulture, $"{Plays} {(Plays == 1 ? "play" : "plays")}, {100.0 * Cleared / Plays:0} % cleared");
        return proof + " · " + plays;
    }

    /// <summary>
    /// The list in a reply: an array of objects with a positive whole <c>id</c>, a <c>name</c> without control
    /// characters, an optional <c>seconds</c> and non-negative <c>plays</c> and <c>cleared</c>. An entry that breaks
    /// these is left out; a reply that is not such an array gives null and the reason.
    /// </summary>
    public static List<CommunityStage>? ReadList(string json, out string problem)
    {
        problem = "";
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                problem = "the list is not a JSON array";
                return null;
            }
            var stages = new List<CommunityStage>();
            foreach (JsonElement entry in document.RootElement.EnumerateArray())
            {
                if (stages.Count == MaxListed)
                    break;
                if (TryEntry(entry) is CommunityStage stage)
                    stages.Add(stage);
            }
            return stages;
        }
        catch (JsonException e)
        {
            problem = "the list is not JSON: " + e.Message;
            return null;
        }
    }

    private static CommunityStage? TryEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("id", out JsonElement id) || !id.TryGetInt64(out long n) || n <= 0
            || !e.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String)
            return null;
        string text = name.GetString()!;
        if (text.Length == 0 || text.Length > MaxNameLength || text.Any(c => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format))
            return null;
        double? seconds = e.TryGetProperty("seconds", out JsonElement s) && s.ValueKind == JsonValueKind.Number && s.TryGetDouble(out double d) && d is >= 0 and < 1e6 ? d : null;
        long plays = Count(e, "plays");
        long cleared = Math.Min(Count(e, "cleared"), plays);
        return new CommunityStage(n, text, seconds, plays, cleared);
    }

    private static long Count(JsonElement e, string member) =>
        e.TryGetProperty(member, out JsonElement v) && v.TryGetInt64(out long n) && n >= 0 ? n : 0;
}
