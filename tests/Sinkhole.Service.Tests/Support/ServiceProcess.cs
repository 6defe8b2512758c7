using System.Diagnostics;

namespace Sinkhole.Service.Tests.Support;

/// <summary>
/// The service as a program of its own (the build beside the tests), optionally under a file limit, on a free port
/// it reports; killed and its data folder removed at the end.
/// </summary>
public sealed class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _data;
    private readonly TaskCompletionSource<string> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServiceProcess(Process process, string data)
    {
        _process = process;
        _data = data;
    }

    public string BaseAddress { get; private set; } = "";

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    public string DataFolder => _data;

    /// <summary>Every line the service wrote, standard output and standard error, as it came.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Output { get; } = new();

    public static async Task<ServiceProcess> Start(int? fileLimit = null, params string[] extra)
    {
        string data = Path.Combine(Path.GetTempPath(), "sinkhole-svc-" + Guid.NewGuid().ToString("N"));
        string dll = typeof(DevService).Assembly.Location;
        var start = new ProcessStartInfo(fileLimit is null ? "dotnet" : "prlimit") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (fileLimit is { } limit)
        {
            start.ArgumentList.Add($"--nofile={limit}:{limit}");
            start.ArgumentList.Add("dotnet");
        }
        foreach (string arg in (string[])[dll, "--port", "0", "--data", data, .. extra])
            start.ArgumentList.Add(arg);
        var service = new ServiceProcess(EndsWithTheTests.Watch(Process.Start(start)!), data);
        service._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                service.Output.Enqueue(e.Data);
        };
        service._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                service.Output.Enqueue(e.Data);
            const string marker = "Now listening on: ";
            int at = e.Data?.IndexOf(marker, StringComparison.Ordinal) ?? -1;
            if (at >= 0)
                service._listening.TrySetResult(e.Data![(at + marker.Length)..].Trim() + "/");
        };
        service._process.Exited += (_, _) => service._listening.TrySetException(new InvalidOperationException("the service ended before it listened"));
        service._process.EnableRaisingEvents = true;
        service._process.BeginOutputReadLine();
        service._process.BeginErrorReadLine();
        service.BaseAddress = await service._listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return service;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
