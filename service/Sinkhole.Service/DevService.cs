using Sinkhole.Service.Endpoints;
using Sinkhole.Service.OperatorConsole;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Store;
using Sinkhole.Service.Telemetry;

namespace Sinkhole.Service;

/// <summary>
/// The game's web service: the store (<see cref="IServiceStore"/>, registered in the application's services), the
/// limits where it listens (<see cref="ServiceLimits"/>), the request log, and the endpoint groups by concern: the
/// game's replies (<see cref="GameEndpoints"/>), the play statistics (<see cref="TelemetryEndpoints"/>) and the
/// operator console. This class only puts them together.
/// </summary>
public static class DevService
{
    public static async Task<WebApplication> Build(ServiceOptions options)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        ServiceLogging.Configure(builder);
        long fileLimit = ProcessFileLimit.Read();
        int connectionCap = ProcessFileLimit.ConnectionCap(fileLimit);
        ILogger? log = null;
        var capWatch = new ConnectionCapWatch(connectionCap, () => log!);
        builder.WebHost.ConfigureKestrel(kestrel => ServiceLimits.Listen(kestrel, options, connectionCap, capWatch));

        SqlStore? store = null;
        // Made by a factory (so the container disposes it), first asked for once the store below is open.
        builder.Services.AddSingleton<IServiceStore>(_ => store!);
        builder.Services.AddSingleton<GameReplies>();
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(options.Telemetry);
        builder.Services.AddSingleton<TelemetryEndpoints.Limits>();
        StatsWriter? stats = null;
        builder.Services.AddSingleton(_ => stats!);
        builder.Services.AddSingleton<StoreHealth>();
        options.OperatorConsole.DataFolder = options.DataFolder;
        builder.Services.AddOperatorConsole(options.OperatorConsole);
        StageProving.Add(builder.Services, options, () => log!);

        WebApplication app = builder.Build();
        log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Sinkhole.Service");
        store = await ServiceStores.Open(options.DataFolder, options.Database, options.ContentFolder, log);
        app.Services.GetRequiredService<IServiceStore>(); // now the container holds it, and disposes it with the app
        stats = new StatsWriter(await StatsStore.Open(options.DataFolder, options.Database), log);
        app.Services.GetRequiredService<StatsWriter>();
        log.LogInformation("data in {Where}", store.Describe());
        log.LogInformation("statistics in {Where}", stats.Store.Describe());
        log.LogInformation("at most {Cap} connections at once (file limit {Limit})", connectionCap, fileLimit);
        await StartChecks.Run(app, store, options.DataFolder, log);

        app.Use(new RequestLog(log, options.RequestLogged).Middleware);
        app.MapOperatorConsole();
        app.Use(StoreOutage.GameEndpoints);
        app.MapGameEndpoints();
        app.MapTelemetryEndpoints();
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

    /// <summary>The address the started service listens on ("http://127.0.0.1:5080/").</summary>
    public static string BaseAddress(WebApplication app)
    {
        string first = app.Urls.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal);
        return first.EndsWith('/') ? first : first + "/";
    }
}
