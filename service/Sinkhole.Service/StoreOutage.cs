using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// The game's endpoints when the store fails and there are no replies held to answer with (it never answered since
/// this start): 503 with a Retry-After, and the outage in the log once (<see cref="StoreHealth"/>), instead of a 500
/// and a stack trace for every request.
/// </summary>
public static class StoreOutage
{
    public static async Task GameEndpoints(HttpContext context, Func<Task> next)
    {
        try
        {
            await next();
        }
        catch (Exception e) when (StoreFailure.Is(e) && !context.Response.HasStarted && !context.Request.Path.StartsWithSegments(OperatorConsole.ConsoleSetup.Root))
        {
            context.RequestServices.GetRequiredService<StoreHealth>().Failed(e);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "30";
        }
    }
}
