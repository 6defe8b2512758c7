using System.Collections.Concurrent;
using System.Text;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Tests.Support;

/// <summary>
/// Web requests answered from a table instead of the network: each request gets its reply on a worker thread
/// (after <see cref="Latency"/>), which reaches the request at the next main-thread drain as a real reply does.
/// A GET to a file writes the body there, as the real one does. Addresses without a reply end as a network error.
/// Install with <c>Facilities.WebRequests = new FakeWebRequests()</c>.
/// </summary>
internal sealed class FakeWebRequests : IWebRequests
{
    private readonly ConcurrentDictionary<string, WebReply> _replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _asked = new();

    /// <summary>How long the worker waits before answering.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.FromMilliseconds(5);

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Asked => [.. _asked];

    /// <summary>The thread each reply was sent from, last one last.</summary>
    public int LastReplyThread { get; private set; }

    public void Reply(string url, string body, int status = 200) =>
        _replies[url] = status is >= 200 and < 300 ? WebReply.Done(status, Encoding.UTF8.GetBytes(body)) : WebReply.Http(status);

    public void Fail(string url, string error) => _replies[url] = WebReply.Network(error);

    public WebRequest Get(string url, WebRequestOptions options = default) => Start(url, null);

    public WebRequest GetToFile(string url, string path, WebRequestOptions options = default) => Start(url, path);

    /// <summary>Every body sent, as "METHOD url" and the body's text, in order.</summary>
    public IReadOnlyList<(string Request, string Body)> Sent => [.. _sent];

    private readonly ConcurrentQueue<(string, string)> _sent = new();

    public WebRequest Send(string method, string url, byte[] body, string contentType, WebRequestOptions options = default)
    {
        _sent.Enqueue(($"{method} {url}", Encoding.UTF8.GetString(body)));
        return Start(url, null, method);
    }

    private WebRequest Start(string url, string? path, string method = "GET")
    {
        _asked.Enqueue(url);
        var request = new WebRequest(url, path, method: method);
        WebReply reply = _replies.TryGetValue(url, out WebReply found) ? found : WebReply.Network("no reply set for this address");
        var worker = new Thread(() =>
        {
            Thread.Sleep(Latency);
            LastReplyThread = Environment.CurrentManagedThreadId;
            if (path is not null && reply.Outcome == WebRequestOutcome.Done)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.WriteAllBytes(path, reply.Body ?? []);
                reply = reply with { Body = null };
            }
            request.Complete(reply);
        })
        {
            IsBackground = true,
            Name = "fake web reply",
        };
        worker.Start();
        return request;
    }
}
