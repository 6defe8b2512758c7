using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Sinkhole.Service.Tests.Support;

/// <summary>
/// Debian's nginx serving a published site with the configuration the publish command wrote, as it stands
/// (nginx -p SITE -c nginx.conf), on a free loopback port; stopped with -s stop at the end.
/// </summary>
public sealed class NginxSite : IAsyncDisposable
{
    public const string Program = "/usr/sbin/nginx";

    private readonly string _site;

    private NginxSite(string site, int port)
    {
        _site = site;
        BaseAddress = $"http://127.0.0.1:{port}/";
    }

    public string BaseAddress { get; }

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static async Task<NginxSite> Start(string site, int port)
    {
        if (!File.Exists(Program))
            throw new InvalidOperationException("nginx is not installed (scripts/test.sh installs it)");
        await Nginx(site);
        var nginx = new NginxSite(site, port);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return nginx;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
    }

    private static async Task Nginx(string site, params string[] extra)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in (string[])["-p", site, "-c", "nginx.conf", .. extra])
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        string error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"nginx {string.Join(' ', extra)} failed: {error}");
    }

    public async ValueTask DisposeAsync()
    {
        await Nginx(_site, "-s", "stop");
        // -s stop only signals: wait for the master to remove its pid file on the way out.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (File.Exists(Path.Combine(_site, "nginx.pid")) && DateTime.UtcNow < deadline)
            await Task.Delay(50);
    }
}
