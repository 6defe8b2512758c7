using System.Text.Json;
using Sinkhole.Service.Store;
using Sinkhole.StageFormat;

namespace Sinkhole.Service.Stages;

/// <summary>
/// A stage sent to the share endpoint, checked before anything is kept: a JSON object with a name and a stage text,
/// the text read by the game's strict reader, within the editor's block cap, with at least one target block. The
/// game's claim that it proved the stage is not asked for: the service proves every stage itself.
/// </summary>
public sealed record StageSubmission(string Name, string Text)
{
    /// <summary>The largest body the endpoint reads.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>The editor's cap on a stage's blocks.</summary>
    public const int MaxBlocks = StageTextReader.MaxRecords;

    public const int MaxNameLength = 40;

    private static readonly JsonDocumentOptions Reading = new() { MaxDepth = 4, AllowDuplicateProperties = false };

    /// <summary>The submission, or null with the reason it is refused.</summary>
    public static StageSubmission? Read(ReadOnlySpan<byte> body, out string problem)
    {
        problem = "";
        if (body.Length > MaxBodyBytes)
            return Refuse($"the body is over {MaxBodyBytes} bytes", out problem);
        string? name;
        string? text;
        try
        {
            using JsonDocument document = JsonDocument.Parse(body.ToArray(), Reading);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Refuse("the body is not a JSON object", out problem);
            name = Member(document.RootElement, "name");
            text = Member(document.RootElement, "text");
        }
        catch (JsonException e)
        {
            return Refuse("the body is not JSON: " + e.Message, out problem);
        }
        if (name is null || text is null)
            return Refuse("the body needs a string \"name\" and a string \"text\"", out problem);
        if (CheckName(name) is string badName)
            return Refuse(badName, out problem);
        if (CheckText(text) is string badText)
            return Refuse(badText, out problem);
        return new StageSubmission(name, text);
    }

    private static string? Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    public static string? CheckName(string name)
    {
        if (name.Trim().Length == 0)
            return "the name is empty";
        if (name.Length > MaxNameLength)
            return $"the name is over {MaxNameLength} characters";
        return name.Any(c => StoreRules.IsControlOrFormat(c) || char.IsSurrogate(c)) ? "the name holds control or formatting characters" : null;
    }

    /// <summary>Null when the text is a stage the game reads; else why not, naming the first bad record.</summary>
    public static string? CheckText(string text) => StageTextCheck.Problem(text);

    private static StageSubmission? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }
}
