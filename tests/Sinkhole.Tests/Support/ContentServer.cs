using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Sinkhole.Tests.Support;

/// <summary>
/// A web service of fixed files on a <see cref="LoopbackServer"/>: GET by path, 404 for anything unknown, and a
/// reply that can be cut off half way (the promised length is sent, then the connection closes). Records every
/// request target (path and query) as it arrived.
/// </summary>
internal sealed class ContentServer : IDisposable
{
    private readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly LoopbackServer _server;

    public ContentServer()
    {
        _server = new LoopbackServer(Handle);
        BaseUrl = new Uri(_server.Url(""));
    }

    public Uri BaseUrl { get; }

    /// <summary>Request targets in the order they arrived ("/a/b?x=1").</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    /// <summary>Serves <paramref name="body"/> at <paramref name="path"/>; <paramref name="contentType"/> null sends no Content-Type.</summary>
    public void Serve(string path, byte[] body, int status = 200, int? cutAfter = null, string? contentType = "application/octet-stream") =>
        _routes[path] = new Route(status, body, cutAfter, contentType);

    public void Serve(string path, string body, int status = 200, int? cutAfter = null) =>
        Serve(path, Encoding.UTF8.GetBytes(body), status, cutAfter);

    public void Dispose() => _server.Dispose();

    private async Task Handle(string pathAndQuery, Stream stream, CancellationToken token)
    {
        string target = "/" + pathAndQuery;
        _requests.Enqueue(target);
        int q = target.IndexOf('?');
        string path = Uri.UnescapeDataString(q < 0 ? target : target[..q]);
        Route route = _routes.TryGetValue(path, out Route? found) ? found : new Route(404, "not found"u8.ToArray(), null, "text/plain");
        string type = route.ContentType is null ? "" : $"Content-Type: {route.ContentType}\r\n";
        string head = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {route.Status} Status\r\nContent-Length: {route.Body.Length}\r\n{type}Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        int send = route.CutAfter is int cut ? Math.Min(cut, route.Body.Length) : route.Body.Length;
        await stream.WriteAsync(route.Body.AsMemory(0, send), token);
        await stream.FlushAsync(token);
    }

    private sealed record Route(int Status, byte[] Body, int? CutAfter, string? ContentType);
}
