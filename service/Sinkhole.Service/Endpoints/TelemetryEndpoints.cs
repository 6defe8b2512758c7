using System.Buffers;
using Microsoft.AspNetCore.Http.Features;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Telemetry;
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Endpoints;

/// <summary>
/// The play statistics a game sends with its player's consent: <c>POST /Telemetry/v1/events</c> takes one batch
/// (checked whole against the statistics' catalogue, at most 64 KB) and answers 202 once it is queued for the
/// store; <c>DELETE /Telemetry/v1/installs/ID</c> removes everything stored of an install. Public like the game's
/// other endpoints, limited per client address and per install.
/// </summary>
public static class TelemetryEndpoints
{
    public const string Root = "/Telemetry/v1";

    public static RouteGroupBuilder MapTelemetryEndpoints(this IEndpointRouteBuilder app)
    {
        RouteGroupBuilder telemetry = app.MapGroup(Root).WithGroupName("telemetry");
        telemetry.MapPost("/events", PostEvents);
        telemetry.MapDelete("/installs/{install}", DeleteInstall);
        return telemetry;
    }

    /// <summary>What one client address and one install may send, each counted in fixed windows.</summary>
    public sealed class Limits(TelemetryOptions options, TimeProvider clock)
    {
        public readonly WindowCounter ByAddress = new(options.PerAddressPerMinute, TimeSpan.FromMinutes(1), clock);

        public readonly WindowCounter ByInstall = new(options.PerInstallPerWindow, TelemetryOptions.InstallWindow, clock);
    }

    private static async Task<IResult> PostEvents(HttpContext context, StatsWriter writer, GameReplies replies, Limits limits, TimeProvider clock)
    {
        if (!limits.ByAddress.Admit(ClientLimiter.Client(context)))
            return TooMany("from this address");
        if (context.Request.ContentLength > StatBatch.MaxBytes)
            return Refuse(StatusCodes.Status413PayloadTooLarge, $"a batch is at most {StatBatch.MaxBytes} bytes");
        byte[]? body = await ReadCapped(context);
        if (body is null)
            return Refuse(StatusCodes.Status413PayloadTooLarge, $"a batch is at most {StatBatch.MaxBytes} bytes");
        if (!StatBatchJson.TryRead(body, clock.GetUtcNow(), out StatBatch batch, out string reason))
            return Refuse(StatusCodes.Status400BadRequest, reason);
        if (!limits.ByInstall.Admit(batch.Install))
            return TooMany("from this install");
        string variant = await replies.VariantOf(batch.Game, batch.Bucket);
        if (!writer.TryQueue(new AcceptedBatch(batch, variant)))
        {
            context.Response.Headers.RetryAfter = "60";
            return Refuse(StatusCodes.Status503ServiceUnavailable, "the statistics store is behind; send this batch later");
        }
        return Results.StatusCode(StatusCodes.Status202Accepted);
    }

    private static async Task<IResult> DeleteInstall(string install, HttpContext context, StatsWriter writer, Limits limits)
    {
        if (!limits.ByAddress.Admit(ClientLimiter.Client(context)))
            return TooMany("from this address");
        if (!StatBatchJson.IsInstallId(install))
            return Refuse(StatusCodes.Status400BadRequest, "an install id is 32 lower-case hexadecimal digits");
        // What this install sent just before is written first, so nothing of it stays behind.
        await writer.Drained(context.RequestAborted);
        await writer.Store.RemoveInstall(install);
        return Results.NoContent();
    }

    /// <summary>The body, or null once it grows past the cap (a missing or lying Content-Length included).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = StatBatch.MaxBytes + 1;
        var buffer = new ArrayBufferWriter<byte>((int)Math.Min(context.Request.ContentLength ?? 4096, StatBatch.MaxBytes + 1));
        try
        {
            while (true)
            {
                int read = await context.Request.Body.ReadAsync(buffer.GetMemory(4096), context.RequestAborted);
                if (read == 0)
                    return buffer.WrittenSpan.ToArray();
                buffer.Advance(read);
                if (buffer.WrittenCount > StatBatch.MaxBytes)
                    return null;
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
    }

    private static IResult Refuse(int status, string reason) => Results.Text(reason + "\n", "text/plain; charset=utf-8", statusCode: status);

    private static IResult TooMany(string from) => Results.Text($"too many batches {from}; send them later\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status429TooManyRequests);
}
