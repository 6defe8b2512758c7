using System.Text;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// One GET, made by <see cref="IWebRequests"/>. A routine yields it and resumes once <see cref="IsDone"/>; then
/// <see cref="Outcome"/>, <see cref="StatusCode"/> and (for a memory GET that is done) <see cref="Body"/> tell
/// what came back. Everything here is read on the main thread; a failure has already been logged once. Made on the
/// main thread while delivery is on due frames, its reply is taken at the next frame's drain, which waits for it.
/// </summary>
public sealed class WebRequest : IPendingOperation
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly int _generation = FacilitySlots.Generation;
    private readonly DuePost _reply;
    private string? _text;

    /// <summary>For implementations of <see cref="IWebRequests"/>.</summary>
    /// <param name="url">The address asked for.</param>
    /// <param name="filePath">Where the body goes, or null for memory.</param>
    /// <param name="deadline">How long the implementation may take; a due frame waits that long and a little more.</param>
    /// <param name="method">"GET", or the method of a request that sends a body.</param>
    public WebRequest(string url, string? filePath, TimeSpan? deadline = null, string method = "GET")
    {
        Url = url;
        FilePath = filePath;
        Method = method;
        _reply = MainThreadQueue.Expect($"web: {method} {url}", (deadline ?? WebRequestOptions.DefaultDeadline) + TimeSpan.FromSeconds(5));
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Where the body goes for a GET to a file; null for a GET to memory.</summary>
    public string? FilePath { get; }

    public bool IsDone { get; private set; }

    public WebRequestOutcome Outcome { get; private set; } = WebRequestOutcome.Pending;

    /// <summary>The reply's status, or 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The media type the reply's Content-Type header named ("video/mp4"), lower case; "" when none or not done.</summary>
    public string ContentType { get; private set; } = "";

    /// <summary>Why it failed ("" when done).</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body of a memory GET that is done; empty otherwise.</summary>
    public byte[] Body { get; private set; } = [];

    /// <summary>The body read as UTF-8 (invalid bytes become U+FFFD).</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Body);

    /// <summary>Cancelled by <see cref="Cancel"/> or a process reset; implementations stop their work on it.</summary>
    public CancellationToken CancellationToken => _cancel.Token;

    /// <summary>Stops the request now (main thread): it is done as a network error, without a log line.</summary>
    public void Cancel()
    {
        if (IsDone)
            return;
        Apply(WebReply.Network("cancelled"), log: false);
        _cancel.Cancel();
        _reply.Complete();
    }

    /// <summary>
    /// For implementations: reports the end, from any thread. The request takes it on the main thread at the next
    /// drain (and logs a failure there); a request that was cancelled, or that belongs to a process state since
    /// reset, ignores it.
    /// </summary>
    public void Complete(WebReply reply) => _reply.Post(() =>
    {
        if (!IsDone && _generation == FacilitySlots.Generation)
            Apply(reply, log: true);
    });

    private void Apply(WebReply reply, bool log)
    {
        Outcome = reply.Outcome;
        StatusCode = reply.StatusCode;
        Error = reply.Error;
        Body = reply.Outcome == WebRequestOutcome.Done && reply.Body is not null ? reply.Body : [];
        ContentType = reply.Outcome == WebRequestOutcome.Done ? reply.ContentType.ToLowerInvariant() : "";
        IsDone = true;
        if (log && reply.Outcome != WebRequestOutcome.Done)
            Log.Warning($"web: {Method} {Url} failed: {reply.Error}");
    }
}
