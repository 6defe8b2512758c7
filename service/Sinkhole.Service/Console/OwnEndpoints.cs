using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// Asks this service's own game endpoints over the loopback, as a device would, so the console shows the very
/// bytes a device gets (headers and caching included) rather than a copy built another way.
/// </summary>
public sealed class OwnEndpoints(IServer server) : IDisposable
{
    /// <summary>One answer: status, the headers a device's cache reads, and the body as sent.</summary>
    public sealed record Answer(string Url, int Status, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body, string? Failure);

    /// <summary>Bodies past this are cut off for the page (a catalogue of 50 records is a few KB).</summary>
    private const int MaxBody = 256 * 1024;

    private readonly HttpClient _client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false, UseCookies = false })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    public async Task<Answer> Get(string pathAndQuery, bool headersOnly, CancellationToken cancel)
    {
        string url = BaseAddress() + pathAndQuery.TrimStart('/');
        try
        {
            using HttpResponseMessage reply = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel);
            var headers = new List<(string, string)>();
            foreach (var h in reply.Headers.Concat(reply.Content.Headers))
            {
                if (h.Key is "Content-Type" or "Content-Length" or "ETag" or "Cache-Control" or "Last-Modified")
                    headers.Add((h.Key, string.Join(", ", h.Value)));
            }
            byte[] body = [];
            if (!headersOnly)
            {
                await using Stream stream = await reply.Content.ReadAsStreamAsync(cancel);
                using var copy = new MemoryStream();
                byte[] buffer = new byte[16384];
                int read;
                while (copy.Length < MaxBody && (read = await stream.ReadAsync(buffer, cancel)) > 0)
                    copy.Write(buffer, 0, (int)Math.Min(read, MaxBody - copy.Length));
                body = copy.ToArray();
            }
            return new Answer(url, (int)reply.StatusCode, headers, body, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new Answer(url, 0, [], [], e.Message);
        }
    }

    /// <summary>The first address the server listens on, with a wildcard host read as the loopback.</summary>
    private string BaseAddress()
    {
        string address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://127.0.0.1:5080";
        var uri = new UriBuilder(address);
        if (uri.Host is "0.0.0.0" or "+" or "*" or "")
            uri.Host = IPAddress.Loopback.ToString();
        else if (uri.Host is "[::]" or "::")
            uri.Host = "[::1]";
        uri.Path = "/";
        return uri.Uri.ToString();
    }

    public void Dispose() => _client.Dispose();
}
