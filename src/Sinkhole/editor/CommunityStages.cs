using System.Globalization;
using System.Text;
using System.Text.Json;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Editor;

/// <summary>
/// The studio service's shared stages, as the game asks for them: the approved list, one stage's text, a share,
/// and a play's outcome. A play is counted only when the player has said yes to sharing play statistics.
/// </summary>
public static class CommunityStages
{
    public const string ListPath = "Stages/v1/stages";

    /// <summary>The settings key of the player's answer to sharing statistics (1 yes, 0 no, absent: not asked).</summary>
    public const string ConsentKey = "ShareStats";

    /// <summary>A list or a stage is small; a reply past this is not what the service sends.</summary>
    private static readonly WebRequestOptions Small = new() { MaxBodyBytes = 256 * 1024, Deadline = TimeSpan.FromSeconds(10) };

    public static bool HasService => WebService.BaseUrl is not null;

    public static string ListUrl => WebService.BaseText + ListPath;

    public static string StageUrl(long id) => ListUrl + "/" + id.ToString(CultureInfo.InvariantCulture);

    public static WebRequest RequestList() => Facilities.WebRequests.Get(ListUrl, Small);

    public static WebRequest RequestText(long id) => Facilities.WebRequests.Get(StageUrl(id), Small);

    /// <summary>Sends a stage to be shared; the service proves it again itself before anyone may approve it.</summary>
    public static WebRequest Share(string name, string text, double proofSeconds) =>
        Facilities.WebRequests.Send("POST", ListUrl, JsonSerializer.SerializeToUtf8Bytes(new { name, text, seconds = Math.Round(proofSeconds, 2) }),
            "application/json", Small);

    /// <summary>The id the service gave a shared stage, or why the share did not go through.</summary>
    public static long? SharedId(WebRequest reply, out string problem)
    {
        problem = "";
        if (reply.Outcome == WebRequestOutcome.Done && reply.StatusCode == 202)
        {
            try
            {
                using JsonDocument document = JsonDocument.Parse(reply.Body);
                if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("id", out JsonElement id) && id.TryGetInt64(out long n))
                    return n;
            }
            catch (JsonException)
            {
            }
            problem = "the service's answer held no stage number";
            return null;
        }
        problem = reply.Outcome == WebRequestOutcome.Done || reply.StatusCode >= 400 ? "the service refused it: " + Reason(reply) : "the service cannot be reached (" + reply.Error + ")";
        return null;
    }

    /// <summary>The refusal's reason as the service gave it ("error"), else its status.</summary>
    private static string Reason(WebRequest reply)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(reply.Body);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out JsonElement e) && e.ValueKind == JsonValueKind.String)
                return Printable(e.GetString()!);
        }
        catch (JsonException)
        {
        }
        return "status " + reply.StatusCode.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A service's words, safe to show and log: control and formatting characters become '?', at most 160 characters.</summary>
    private static string Printable(string text) =>
        Platform.Diagnostics.LogText.Shorten(new string(text.Select(c => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format ? '?' : c).ToArray()), 160);

    public static bool ConsentGiven => Prefs.GetInt(ConsentKey, 0) == 1;

    /// <summary>Counts one play of a community stage with the service, only with the player's consent.</summary>
    public static void CountPlay(long id, bool cleared)
    {
        bool counted = ConsentGiven && HasService;
        Platform.Diagnostics.EventStream.Emit("communityPlay", ("id", id), ("cleared", cleared), ("counted", counted));
        if (!counted)
            return;
        Facilities.WebRequests.Send("POST", StageUrl(id) + "/plays", Encoding.UTF8.GetBytes(cleared ? "{\"cleared\":true}" : "{\"cleared\":false}"), "application/json", Small);
    }
}
