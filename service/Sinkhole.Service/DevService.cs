using System.Diagnostics;
using System.Net;
using System.Text;

namespace Sinkhole.Service;

/// <summary>
/// The game's web service for development: the ads configuration, the house-ad catalogue and the videos, read
/// from a content folder at every request, on 127.0.0.1 only. One log line per request, with the appid it carried.
/// </summary>
public static class DevService
{
    public const string AdsConfigPath = "/ManageAds/Services/ManageAds.php";
    public const string CataloguePath = "/ManageVideos/Services/ManageAds.php";
    public const string VideosPath = "/ManageVideos/AllIcons/";

    public static WebApplication Build(ServiceOptions options)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        });
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // Loopback only, whatever the environment's URL settings say.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));

        WebApplication app = builder.Build();
        var content = new ContentFolder(options.ContentFolder);
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Sinkhole.Service");
        log.LogInformation("serving {Folder}", content.Root);

        app.Use(async (context, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            await next(context);
            string line = RequestLine(context, Stopwatch.GetElapsedTime(start));
            log.LogInformation("{Line}", line);
            options.RequestLogged?.Invoke(line);
        });
        app.MapGet(AdsConfigPath, content.AdsConfiguration);
        app.MapGet(CataloguePath, content.HouseAdCatalogue);
        app.MapGet(VideosPath + "{name}", (string name) => content.Video(name));
        return app;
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
        string appid = request.Query.TryGetValue("appid", out var values) ? $"\"{Clean(values.ToString())}\"" : "(none)";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{request.Method} {Clean(request.Path.Value ?? "")} appid={appid} -> {context.Response.StatusCode} ({elapsed.TotalMilliseconds:0.0} ms)");
    }

    /// <summary>What a client sent, safe for one log line: no control characters, at most 120 characters.</summary>
    private static string Clean(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, 120));
        foreach (char c in text)
        {
            if (clean.Length == 120)
            {
                clean.Append('…');
                break;
            }
            clean.Append(char.IsControl(c) || c == '"' ? '?' : c);
        }
        return clean.ToString();
    }
}
