using System.Globalization;
using System.Text;
using System.Text.Json;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// Reads the service's replies the way the game reads them, so the console can say what a device will take.
/// The ads configuration: JSON that is one object, or an array holding exactly one, whose members are matched by
/// exact name (absent ones read 0; a non-integer, a duplicate member or anything else refuses the whole reply).
/// The catalogue: a JSON array of objects; a record is left out when a known member is not a text or comes twice,
/// an id is over 255 characters, its video name is not a plain file name, or an earlier record names the same
/// video; at most 50 are kept; a title over 60 characters is cut; a record whose package name is no package name
/// is kept but never shown.
/// </summary>
public static class DeviceReading
{
    public const int MaxRecords = 50;
    public const int ShownTitleLength = 60;
    private const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        MaxDepth = MaxDepth,
        AllowDuplicateProperties = false,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The three numbers as the game took them, with what an operator should know about them.</summary>
    public sealed record ReadPriorities(int RatePriority, int AdsPriority, int ZorvAdsPriority, IReadOnlyList<string> Warnings);

    /// <summary>One record of the reply; <see cref="Problem"/> says why the game leaves it out or never shows it.</summary>
    public sealed record Advert(string Title, string ShownTitle, string PackageName, string VideoName, string? Problem);

    public static (ReadPriorities? Read, string Problem) ReadAdsConfiguration(byte[] body)
    {
        string record;
        try
        {
            using JsonDocument document = JsonDocument.Parse(Text(body), DocumentOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Array && root.GetArrayLength() == 1)
                root = root[0];
            if (root.ValueKind != JsonValueKind.Object)
                return (null, "it is not one object, nor an array holding exactly one");
            record = root.GetRawText();
        }
        catch (JsonException e)
        {
            return (null, "it is not JSON: " + e.Message);
        }
        Reply? reply;
        try
        {
            reply = JsonSerializer.Deserialize<Reply>(record, RecordOptions);
        }
        catch (JsonException e)
        {
            return (null, e.Message);
        }
        if (reply is null)
            return (null, "it holds null");
        var warnings = new List<string>();
        using (JsonDocument doc = JsonDocument.Parse(record))
        {
            foreach (string member in new[] { "ratepriority", "adspriority", "zorvadspriority" })
            {
                if (!doc.RootElement.TryGetProperty(member, out _))
                    warnings.Add($"{member} is missing, so the game reads it as 0 (off).");
            }
        }
        if (StoreRules.CheckPriorities(new Priorities(reply.ratepriority, reply.adspriority, reply.zorvadspriority)) is string outside)
            warnings.Add(outside);
        return (new ReadPriorities(reply.ratepriority, reply.adspriority, reply.zorvadspriority, warnings), "");
    }

    /// <summary>The catalogue's records as the game takes them for the game <paramref name="appid"/>, or the reason it takes none.</summary>
    public static (IReadOnlyList<Advert>? Read, string Problem) ReadCatalogue(byte[] body, string appid)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(Text(body), DocumentOptions);
        }
        catch (JsonException e)
        {
            return (null, "it is not JSON: " + e.Message);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                return (null, "it is not an array of records");
            var adverts = new List<Advert>();
            var videos = new HashSet<string>(StringComparer.Ordinal);
            int kept = 0;
            foreach (JsonElement element in document.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object)
                    return (null, $"element {adverts.Count + 1} is not a record");
                Advert advert = Record(element, appid, videos, kept);
                if (!(advert.Problem?.StartsWith("left out", StringComparison.Ordinal) ?? false))
                    kept++;
                adverts.Add(advert);
            }
            return (adverts, "");
        }
    }

    private static Advert Record(JsonElement element, string appid, HashSet<string> videos, int kept)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        string? bad = null;
        foreach (JsonProperty member in element.EnumerateObject())
        {
            if (member.Name is not ("gametitle" or "androidid" or "iosid" or "videoname"))
                continue;
            if (member.Value.ValueKind != JsonValueKind.String || !texts.TryAdd(member.Name, member.Value.GetString() ?? ""))
                bad = $"left out: {member.Name} is not one text";
        }
        string title = texts.GetValueOrDefault("gametitle", "");
        string package = texts.GetValueOrDefault("androidid", "");
        string video = texts.GetValueOrDefault("videoname", "");
        string? problem = kept >= MaxRecords ? $"left out: past the first {MaxRecords} records"
            : bad
            ?? (package.Length > StoreRules.MaxNameBytes || texts.GetValueOrDefault("iosid", "").Length > StoreRules.MaxNameBytes ? "left out: an id is too long" : null)
            ?? (!StoreRules.IsVideoName(video) ? "left out: its video name is not a plain file name" : null)
            ?? (!videos.Add(video) ? "left out: an earlier record names the same video" : null)
            ?? (!StoreRules.IsPackageName(package) ? "never shown: its package name is no store link" : null)
            ?? (package == appid ? "shown: it promotes this very game (the game asks without its appid, so the service cannot leave it out)" : null);
        return new Advert(title, Cut(title), package, video, problem);
    }

    /// <summary>The title as the game's advert shows it: at most 60 characters as a reader counts them, else cut with an ellipsis.</summary>
    public static string Cut(string title)
    {
        var info = new StringInfo(title);
        return info.LengthInTextElements <= ShownTitleLength ? title : info.SubstringByTextElements(0, ShownTitleLength - 1) + "\u2026";
    }

    private static string Text(byte[] body)
    {
        string text = new UTF8Encoding(false, false).GetString(body);
        return text.TrimStart('\uFEFF');
    }

#pragma warning disable IDE1006, CS0649 // the reply's own member names, filled by the reader
    private sealed class Reply
    {
        public int ratepriority;
        public int adspriority;
        public int zorvadspriority;
    }
#pragma warning restore IDE1006, CS0649
}
