using Sinkhole.SafeText;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// A console request the store could not serve (the database unreachable, a full disk, a read-only file) gets a
/// page that says so, with 503, instead of a blank 500; the write it carried was one transaction, so nothing
/// changed. The failure is logged once per outage by <see cref="StoreHealth"/>, not once per request.
/// </summary>
public static class StoreFailurePage
{
    public const string UnreachableText = "the database cannot be reached; nothing can be changed now";

    /// <summary>Where a failure met before the console's middleware (checking the session) waits for this page.</summary>
    internal const string FailureItem = "sinkhole-console-store-failure";

    public static async Task Catch(HttpContext context, Func<Task> next)
    {
        try
        {
            // The stylesheet needs no session (and this page links it).
            if (context.Items[FailureItem] is Exception early && !context.Request.Path.Equals(ConsoleSetup.Root + "/console.css", StringComparison.OrdinalIgnoreCase))
                throw early;
            await next();
            // A signed-in request was checked against the store: it answers (again, after an outage).
            if (context.User.Identity?.IsAuthenticated == true)
                context.RequestServices.GetRequiredService<StoreHealth>().Answered();
        }
        catch (Exception e) when (StoreFailure.Is(e) && !context.Response.HasStarted)
        {
            StoreHealth health = context.RequestServices.GetRequiredService<StoreHealth>();
            bool unreachable = StoreFailure.IsUnreachable(e);
            if (unreachable)
                health.Failed(e);
            else
                context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Sinkhole.Service.Console")
                    .LogError("console: {Method} {Path} failed: {Reason} ({Detail})", context.Request.Method, LogSafe.Clean(context.Request.Path.Value ?? ""),
                        StoreFailure.Reason(e), LogSafe.Clean(e.Message));
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "30";
            context.Response.Headers.CacheControl = "no-store";
            string heading = unreachable ? "The database cannot be reached" : "The change was not made";
            string explanation = unreachable
                ? char.ToUpperInvariant(UnreachableText[0]) + UnreachableText[1..] + ". The game goes on getting the last values. Try again in a while."
                : $"The store could not write it: {StoreFailure.Reason(e)}. Nothing was changed.";
            await RefusalPage.WritePage(context.Response, heading, explanation, "/console/games", "Back to the console");
        }
    }
}
