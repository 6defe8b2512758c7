namespace Sinkhole.Service.OperatorConsole;

/// <summary>The console's one stylesheet, built into the service (no front-end build, nothing fetched).</summary>
public static class ConsoleStyle
{
    private static readonly Lazy<byte[]> Sheet = new(() =>
    {
        using Stream stream = typeof(ConsoleStyle).Assembly.GetManifestResourceStream("Sinkhole.Service.OperatorConsole.console.css")
            ?? throw new InvalidOperationException("the console's stylesheet is not built into the service");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    public static IResult Serve(HttpContext context)
    {
        // The sheet changes only with the service, so a browser may keep it for an hour.
        context.Response.Headers.CacheControl = "private, max-age=3600";
        return Results.Bytes(Sheet.Value, "text/css; charset=utf-8");
    }
}
