using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sinkhole.Tests.Support;

/// <summary>
/// A raw HTTP server on 127.0.0.1 (a free port) inside the test process, so a test can send exactly the bytes it
/// wants: lying headers, bodies cut off or never ending, replies that never start. Each connection's request
/// line goes to the handler with the connection's stream; the connection closes when the handler returns.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> _handle;
    private int _requests;

    /// <param name="handle">Gets the request's path and query (after the first "/"), and the connection's stream.</param>
    public LoopbackServer(Func<string, Stream, CancellationToken, Task> handle)
    {
        _handle = handle;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}/{pathAndQuery}";

    /// <summary>An address on which nothing listens (the port was free a moment ago).</summary>
    public static string RefusingUrl(string pathAndQuery)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/{pathAndQuery}";
    }

    public static Task WriteAsync(Stream stream, string text, CancellationToken token) =>
        stream.WriteAsync(Encoding.UTF8.GetBytes(text), token).AsTask();

    /// <summary>A whole reply with a true Content-Length.</summary>
    public static Task ReplyAsync(Stream stream, int status, string body, CancellationToken token, string headers = "")
    {
        int length = Encoding.UTF8.GetByteCount(body);
        return WriteAsync(stream, $"HTTP/1.1 {status} Status\r\nContent-Type: application/json\r\nContent-Length: {length}\r\nConnection: close\r\n{headers}\r\n{body}", token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPath(stream, _stop.Token);
                if (path is null)
                    return;
                Interlocked.Increment(ref _requests);
                await _handle(path, stream, _stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The client gave up (deadline, cap) or the server stopped: nothing to report.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (head.Count < 16384)
        {
            if (await stream.ReadAsync(one, token) == 0)
                return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                break;
        }
        string requestLine = Encoding.ASCII.GetString([.. head]).Split("\r\n")[0];
        string[] parts = requestLine.Split(' ');
        return parts.Length >= 2 && parts[1].StartsWith('/') ? parts[1][1..] : null;
    }
}
