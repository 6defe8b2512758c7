using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.Stages;

/// <summary>
/// The stages players share: <c>POST /Stages/v1/stages</c> takes one (checked, kept, queued for the service's own
/// proof), <c>GET /Stages/v1/stages</c> lists the approved ones, <c>GET /Stages/v1/stages/ID</c> gives one's text, and
/// <c>POST /Stages/v1/stages/ID/plays</c> counts a play of one (the game sends it only with the player's consent).
/// Public like the game's other endpoints; the two that write are limited per client address.
/// </summary>
public static class StageEndpoints
{
    public const string Root = "/Stages/v1/stages";

    /// <summary>How long a device or a cache in front may keep the list or a stage.</summary>
    public const string Caching = "public, max-age=60";

    /// <summary>Shares a client may make in <see cref="ShareWindow"/>.</summary>
    public const int SharesPerWindow = 10;

    public static readonly TimeSpan ShareWindow = TimeSpan.FromMinutes(10);

    public const int PlaysPerMinute = 120;

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>One approved stage as the list gives it.</summary>
    public sealed record Listed(long Id, string Name, double? Seconds, long Plays, long Cleared);

    public static RouteGroupBuilder MapStageEndpoints(this IEndpointRouteBuilder app, StageProver? prover)
    {
        var shares = new ClientLimiter(SharesPerWindow, ShareWindow);
        var plays = new ClientLimiter(PlaysPerMinute, TimeSpan.FromMinutes(1));
        RouteGroupBuilder group = app.MapGroup(Root);
        string[] reads = [HttpMethods.Get, HttpMethods.Head];
        group.MapPost("", (HttpContext c, IServiceStore store) => Share(c, store, shares, prover));
        group.MapMethods("", reads, async (HttpContext c, IServiceStore store) => Send(c, List(await store.ApprovedStages())));
        group.MapMethods("{id}", reads, async (string id, HttpContext c, IServiceStore store) =>
            await Approved(store, id) is SharedStage stage ? Send(c, new GameReply(System.Text.Encoding.UTF8.GetBytes(stage.Text)), "text/plain; charset=utf-8") : Results.NotFound());
        group.MapPost("{id}/plays", (string id, HttpContext c, IServiceStore store) => CountPlay(id, c, store, plays));
        return group;
    }

    /// <summary>The list's JSON, as the endpoint and the published site give it.</summary>
    public static GameReply List(IReadOnlyList<SharedStage> approved) =>
        new(JsonSerializer.SerializeToUtf8Bytes(approved.Select(s => new Listed(s.Id, s.Name, s.Seconds, s.Plays, s.Cleared)), Json));

    private static async Task<SharedStage?> Approved(IServiceStore store, string id) =>
        long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n)
        && await store.FindSharedStage(n) is { State: SharedStageState.Approved } stage ? stage : null;

    private static async Task<IResult> Share(HttpContext context, IServiceStore store, ClientLimiter limiter, StageProver? prover)
    {
        if (!limiter.Admit(context))
            return Refused(StatusCodes.Status429TooManyRequests, "too many stages shared from this address; try again later");
        byte[]? body = await ReadBody(context, StageSubmission.MaxBodyBytes);
        if (body is null)
            return Refused(StatusCodes.Status413PayloadTooLarge, $"the body is over {StageSubmission.MaxBodyBytes} bytes");
        if (StageSubmission.Read(body, out string problem) is not StageSubmission submission)
            return Refused(StatusCodes.Status400BadRequest, problem);
        SharedStage stored = await store.ShareStage(submission.Name, submission.Text, ClientLimiter.Client(context));
        prover?.Wake();
        return Results.Json(new { id = stored.Id }, Json, statusCode: StatusCodes.Status202Accepted);
    }

    private static async Task<IResult> CountPlay(string id, HttpContext context, IServiceStore store, ClientLimiter limiter)
    {
        if (!limiter.Admit(context))
            return Refused(StatusCodes.Status429TooManyRequests, "too many plays counted from this address; try again later");
        byte[]? body = await ReadBody(context, 1024);
        bool? cleared = null;
        try
        {
            if (body is not null)
            {
                using JsonDocument document = JsonDocument.Parse(body);
                if (document.RootElement.ValueKind == JsonValueKind.Object
                    && document.RootElement.TryGetProperty("cleared", out JsonElement value)
                    && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    cleared = value.GetBoolean();
            }
        }
        catch (JsonException)
        {
        }
        if (cleared is null)
            return Refused(StatusCodes.Status400BadRequest, "the body needs {\"cleared\": true or false}");
        if (await Approved(store, id) is not SharedStage stage)
            return Results.NotFound();
        await store.CountStagePlay(stage.Id, cleared.Value);
        return Results.StatusCode(StatusCodes.Status202Accepted);
    }

    /// <summary>The body, or null when it is longer than <paramref name="cap"/> (whatever its length header says).</summary>
    private static async Task<byte[]?> ReadBody(HttpContext context, int cap)
    {
        if (context.Request.ContentLength > cap)
            return null;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > cap)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static IResult Refused(int status, string reason) => Results.Json(new { error = reason }, Json, statusCode: status);

    private static IResult Send(HttpContext context, GameReply reply, string type = GameReply.JsonType) =>
        DevService.Send(context, reply, Caching, type);
}
