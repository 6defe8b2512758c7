using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Primitives;
using Sinkhole.Service.OperatorConsole;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// The game's web service: the ads configuration, the house-ad catalogue and the videos, served from the store
/// (<see cref="IServiceStore"/>, registered in the application's services), on 127.0.0.1 unless told otherwise, with
/// the operator console beside them. One log line per request with the appid it carried (<see cref="RequestLog"/>).
/// The game's three endpoints are public, read-only and cacheable.
/// </summary>
public static class DevService
{
    public const string AdsConfigPath = "/ManageAds/Services/ManageAds.php";
    public const string CataloguePath = "/ManageVideos/Services/ManageAds.php";
    public const string VideosPath = "/ManageVideos/AllIcons/";

    // How long a device or a cache in front may keep each reply. A change reaches the next launch after at most this.
    public const string AdsConfigCaching = "public, max-age=60";
    public const string CatalogueCaching = "public, max-age=300";
    public const string VideoCaching = "public, max-age=3600";

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public static async Task<WebApplication> Build(ServiceOptions options)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        });
        // Under a flood of requests the log drops lines (and says how many) rather than hold up the answers.
        builder.Services.Configure<ConsoleLoggerOptions>(console =>
        {
            console.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite;
            console.MaxQueueLength = 10_000;
        });
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // One line per connection turned away at the cap would flood the log; ConnectionCapWatch says it once.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        long fileLimit = ProcessFileLimit.Read();
        int connectionCap = ProcessFileLimit.ConnectionCap(fileLimit);
        ILogger? log = null;
        var capWatch = new ConnectionCapWatch(connectionCap, () => log!);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Only the address given, whatever the environment's URL settings say.
            kestrel.Listen(options.Address, options.Port, listen => listen.Use(capWatch.Middleware));
            kestrel.AddServerHeader = false;
            KestrelServerLimits limits = kestrel.Limits;
            // Well below the file limit, so idle or half-open sockets can never starve the process of files
            // (the runtime aborts when it runs out); a connection over the cap is closed at once.
            limits.MaxConcurrentConnections = connectionCap;
            // Nothing here upgrades a connection (no web sockets).
            limits.MaxConcurrentUpgradedConnections = 16;
            // A game sends its whole request at once: 5 s for the headers and between requests frees a silent socket soon.
            limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(5);
            // A client slower than 240 bytes a second (after a 5 s grace) is cut off, both ways: a trickle cannot hold a
            // connection open. A phone on a poor network still moves far more.
            limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
            limits.MinResponseDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
            // The game's requests are a path and a package name: 4 KB of request line and 16 KB of headers are
            // plenty, browsers on the console included.
            limits.MaxRequestLineSize = 4 * 1024;
            limits.MaxRequestHeadersTotalSize = 16 * 1024;
            limits.MaxRequestHeaderCount = 64;
            // The largest body is a video upload on the console: the video cap and 1 MB for the form around it.
            limits.MaxRequestBodySize = VideoFiles.DefaultMaxBytes + 1024 * 1024;
        });

        SqlStore? store = null;
        // Made by a factory (so the container disposes it), first asked for once the store below is open.
        builder.Services.AddSingleton<IServiceStore>(_ => store!);
        builder.Services.AddSingleton<GameReplies>();
        builder.Services.AddSingleton<StoreHealth>();
        options.OperatorConsole.DataFolder = options.DataFolder;
        builder.Services.AddOperatorConsole(options.OperatorConsole);
        StageProving.Add(builder.Services, options, () => log!);

        WebApplication app = builder.Build();
        log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Sinkhole.Service");
        store = await ServiceStores.Open(options.DataFolder, options.Database, options.ContentFolder, log);
        app.Services.GetRequiredService<IServiceStore>(); // now the container holds it, and disposes it with the app
        log.LogInformation("data in {Where}", store.Describe());
        log.LogInformation("at most {Cap} connections at once (file limit {Limit})", connectionCap, fileLimit);
        await StartChecks.Run(app, store, options.DataFolder, log);

        var requestLog = new RequestLog(log, options.RequestLogged);
        app.Use(async (context, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            await next(context);
            if (requestLog.Wants())
                requestLog.Write(RequestLine(context, Stopwatch.GetElapsedTime(start)));
        });
        app.MapOperatorConsole();
        app.Use(StoreOutage.GameEndpoints);
        // GET and HEAD (as a web server of the published files answers). Two parameters, so the lambdas are endpoints
        // whose result is sent (with HttpContext alone they would be request delegates, and the result dropped).
        string[] reads = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods(AdsConfigPath, reads, async (HttpContext c, GameReplies r) => Send(c, await r.AdsConfiguration(Appid(c)), AdsConfigCaching));
        app.MapMethods(CataloguePath, reads, async (HttpContext c, GameReplies r) => Send(c, await r.Catalogue(Appid(c)), CatalogueCaching));
        app.MapMethods(VideosPath + "{name}", reads, async (string name, GameReplies r) => await Video(r, name));
        app.MapHealth();
        app.MapStageEndpoints(app.Services.GetService<StageProver>());
        // Once listening, so the message can name the address; before StartAsync returns, so a caller sees it.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            try
            {
                FirstOperator.EnsureOne(store, BaseAddress(app) + "console/", options.ShowFirstPassword).GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                log.LogError("the first operator account could not be made: {Reason}", e.Message);
            }
        });
        return app;
    }

    /// <summary>The first <c>appid</c> of the query, decoded once (as the published nginx site reads it).</summary>
    private static string Appid(HttpContext context) => context.Request.Query["appid"] is { Count: > 0 } values ? values[0] ?? "" : "";

    internal static IResult Send(HttpContext context, GameReply reply, string caching, string type = GameReply.JsonType)
    {
        context.Response.Headers.ETag = reply.ETag;
        context.Response.Headers.CacheControl = caching;
        foreach (string? tag in context.Request.Headers.IfNoneMatch)
        {
            if (tag is not null && (tag == "*" || tag.Split(',', StringSplitOptions.TrimEntries).Contains(reply.ETag)))
                return Results.StatusCode(StatusCodes.Status304NotModified);
        }
        return Results.Bytes(reply.Body, type);
    }

    private static async Task<IResult> Video(GameReplies replies, string name)
    {
        string? path = await replies.VideoFile(name);
        if (path is null)
            return Results.NotFound();
        if (!ContentTypes.TryGetContentType(name, out string? type))
            type = "application/octet-stream";
        var tag = new Microsoft.Net.Http.Headers.EntityTagHeaderValue("\"" + Path.GetFileName(path)[..32] + "\"");
        return new CachedFile(Results.File(path, type, enableRangeProcessing: true, entityTag: tag), VideoCaching);
    }

    /// <summary>The address the started service listens on ("http://127.0.0.1:5080/").</summary>
    public static string BaseAddress(WebApplication app)
    {
        string first = app.Urls.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal);
        return first.EndsWith('/') ? first : first + "/";
    }

    private static string RequestLine(HttpContext context, TimeSpan elapsed)
    {
        HttpRequest request = context.Request;
        string appid = request.Query.TryGetValue("appid", out StringValues values) ? $"\"{Clean(values.ToString())}\"" : "(none)";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{request.Method} {Clean(request.Path.Value ?? "")} appid={appid} -> {context.Response.StatusCode} ({elapsed.TotalMilliseconds:0.0} ms)");
    }

    /// <summary>What a client sent, safe for one log line (the game's log lines use the same): control and
    /// formatting characters escaped, at most 120 characters.</summary>
    public static string Clean(string text) => Sinkhole.SafeText.LogSafe.Clean(text);
}
