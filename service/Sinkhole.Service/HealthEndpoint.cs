using System.Text.Json;

namespace Sinkhole.Service;

/// <summary>
/// <c>/healthz</c> for a load balancer: 200 while this instance can answer the game (its replies are made, even
/// when the database is down meanwhile), with the store's state in the body; 503 only when it cannot. An outage of
/// the shared database so keeps every instance in the balancer, serving what it holds.
/// </summary>
public static class HealthEndpoint
{
    public const string Path = "/healthz";

    public static void MapHealth(this WebApplication app) =>
        app.MapMethods(Path, [HttpMethods.Get, HttpMethods.Head], Answer);

    private static async Task<IResult> Answer(HttpContext context, GameReplies replies, StoreHealth health)
    {
        bool serving = await replies.CanServe();
        context.Response.Headers.CacheControl = "no-store";
        string body = JsonSerializer.Serialize(new Dictionary<string, string?>
        {
            ["replies"] = serving ? "served" : "unavailable",
            ["store"] = health.IsDown ? "unreachable" : "up",
            ["reason"] = health.Reason,
        });
        return Results.Text(body, "application/json", System.Text.Encoding.UTF8, statusCode: serving ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }
}
