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
    /// <summary>
    /// Settled once, by the address or by an early exit, whichever comes first. Continuations run
    /// asynchronously so that the awaiting test does not carry on inside the process's event
    /// handler.
    /// </summary>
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

    public static Task<ServiceProcess> Start(int? fileLimit = null, params string[] extra) =>
        StartOn(Path.Combine(Path.GetTempPath(), "sinkhole-svc-" + Guid.NewGuid().ToString("N")), fileLimit, extra);

    /// <summary>On a data folder of the caller's (a second start on the folder a killed one left).</summary>
    public static async Task<ServiceProcess> StartOn(string data, int? fileLimit = null, params string[] extra)
    {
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

    /// <summary>The one-time password a first start prints (just after it starts listening), waited for.</summary>
    public async Task<string> OneTimePassword()
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(30);
        System.Text.RegularExpressions.Match found;
        while (!(found = System.Text.RegularExpressions.Regex.Match(string.Join('\n', Output), "one-time password (\\S+)")).Success && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        return found.Success ? found.Groups[1].Value : throw new InvalidOperationException("the service printed no one-time password");
    }

    /// <summary>Kills the service at once (SIGKILL), leaving its data folder as it was.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        // Kill does not wait for the end, and the folder should go only after the process has
        // stopped writing to it.
        await _process.WaitForExitAsync();
        _process.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
