/*
 * Runs the real service inside the test process and hands tests its address, store and HTTP
 * client. Start is the only way in: it builds and starts the app first and constructs the object
 * afterwards, so an instance always stands for a service that has started. The two queues are
 * filled by callbacks from the service and read by the tests.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.Tests.Endpoints;

/// <summary>The service on a free loopback port, on a data folder of its own that imported the shipped content.</summary>
public sealed class RunningService : IAsyncDisposable
{
    private RunningService(WebApplication app, string dataFolder, ConcurrentQueue<string> requests, ConcurrentQueue<string> shown)
    {
        Requests = requests;
        Shown = shown;
        App = app;
        DataFolder = dataFolder;
        // Read after the start, because with port 0 the system picks the port only when the server
        // binds.
        BaseAddress = DevService.BaseAddress(app);
        Store = app.Services.GetRequiredService<IServiceStore>();
    }

    public WebApplication App { get; }

    public string DataFolder { get; }

    public string BaseAddress { get; }

    public IServiceStore Store { get; }

    /// <summary>The play statistics' writer and, through it, their store.</summary>
    public Sinkhole.Service.Telemetry.StatsWriter Stats => App.Services.GetRequiredService<Sinkhole.Service.Telemetry.StatsWriter>();

    public ConcurrentQueue<string> Requests { get; }

    public ConcurrentQueue<string> Shown { get; }

    public HttpClient Client { get; } = new();

    public static async Task<RunningService> Start(Action<ServiceOptions>? configure = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "sinkhole-service-" + Guid.NewGuid().ToString("N"));
        // Created before the options, as the service may call back while it is being built. They
        // are concurrent because requests are logged from server threads while a test reads.
        var requests = new ConcurrentQueue<string>();
        var shown = new ConcurrentQueue<string>();
        var options = new ServiceOptions { Port = 0, DataFolder = data, RequestLogged = requests.Enqueue, ShowFirstPassword = shown.Enqueue };
        // Runs after the defaults are set, so a caller can override them.
        configure?.Invoke(options);
        WebApplication app = await DevService.Build(options);
        await app.StartAsync();
        return new RunningService(app, data, requests, shown);
    }

    public async ValueTask DisposeAsync()
    {
        // The folder goes last, once the app that works in it has been stopped and disposed.
        Client.Dispose();
        await App.StopAsync(); // a second stop, after a test stopped it, does nothing
        await App.DisposeAsync();
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }
}
