/*
 * Turns values of the change history into JSON text and back, with one set of options so that both
 * directions agree. UndoAlone reads the old, new and current text of priorities and catalogues,
 * compares them, and writes the merged result. Every reader throws on a JSON null instead of
 * returning one.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sinkhole.Service.Store;

/// <summary>The JSON forms of the values the change history keeps, read back by undo.</summary>
internal static class StoredValues
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>
    /// The property names are the stored form, such as "ratepriority": after a rename, text already
    /// stored would read back as 0 for that number.
    /// </summary>
    public sealed record PrioritiesValue(int Ratepriority, int Adspriority, int Zorvadspriority);

    public sealed record VideoValue(string Sha256, long Length);

    /// <summary>An account in the history: its role, and "changed" for a new password (never the password or its hash).</summary>
    public sealed record OperatorValue(OperatorRole Role, string? Password = null);

    public static string Write(Priorities p) => JsonSerializer.Serialize(new PrioritiesValue(p.Rate, p.Ads, p.Zorv), Options);

    public static Priorities ReadPriorities(string json)
    {
        // Deserialize returns null for the text "null", so that case ends in the same exception
        // type as malformed JSON.
        PrioritiesValue v = JsonSerializer.Deserialize<PrioritiesValue>(json, Options) ?? throw new JsonException("null priorities");
        return new Priorities(v.Ratepriority, v.Adspriority, v.Zorvadspriority);
    }

    public static string Write(IReadOnlyList<HouseAd> list) => JsonSerializer.Serialize(list, Options);

    public static IReadOnlyList<HouseAd> ReadCatalogue(string json) =>
        JsonSerializer.Deserialize<List<HouseAd>>(json, Options) ?? throw new JsonException("null catalogue");

    public static string Write(VideoValue v) => JsonSerializer.Serialize(v, Options);

    public static VideoValue ReadVideo(string json) => JsonSerializer.Deserialize<VideoValue>(json, Options) ?? throw new JsonException("null video");

    /// <summary>
    /// A null Password is left out of the text altogether, so only a password change leaves a
    /// "password" property.
    /// </summary>
    public static string Write(OperatorValue v) => JsonSerializer.Serialize(v, Options);

    public static string Write(SharedStage stage) => JsonSerializer.Serialize(stage, Options);

    public static SharedStage ReadStage(string json) => JsonSerializer.Deserialize<SharedStage>(json, Options) ?? throw new JsonException("null stage");
}
