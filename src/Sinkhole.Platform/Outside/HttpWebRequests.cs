/*
 * Starts an HTTP exchange, hands back its WebRequest at once and completes that object later from
 * a pool thread. The public methods all lead to Start, which checks the thread and the address
 * before handing over to RunAsync. RunAsync owns the deadline and turns the result or failure of
 * ExchangeAsync into one WebReply, while ExchangeAsync judges the headers and reads the body into
 * memory or a file. Problems with the address, network or disk therefore arrive as replies, not as
 * exceptions. Instances share the static client, but each has its own cancellation source.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// The desktop's web requests: one shared <see cref="HttpClient"/> over a <see cref="SocketsHttpHandler"/> that
/// follows at most <see cref="WebRequestOptions.MaxRedirects"/> redirects, http and https only, with the
/// platform's certificate checks. Each exchange runs on the thread pool under its own deadline; the body is
/// counted as it is read, so a lying or missing Content-Length cannot get past the cap. Disposing (a process
/// reset) cancels what is still running; those requests deliver nothing.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private const int ChunkSize = 16 * 1024;

    /// <summary>
    /// Static, so connections outlive a disposed instance and serve the next one; Dispose leaves it
    /// alone.
    /// </summary>
    private static readonly HttpClient Client = CreateClient();

    /// <summary>
    /// Cancelled once and not renewed: after Dispose this instance delivers no further exchange.
    /// </summary>
    private readonly CancellationTokenSource _lifetime = new();

    public WebRequest Get(string url, WebRequestOptions options = default) => Start(url, null, options);

    /// <summary>
    /// A malformed method name throws here, on the caller's thread, but a malformed content type is
    /// parsed during the exchange and ends the request as a network failure.
    /// </summary>
    public WebRequest Send(string method, string url, byte[] body, string contentType, WebRequestOptions options = default) =>
        Start(url, null, options, new Outgoing(new HttpMethod(method), body, contentType));

    /// <summary>What a request that sends a body carries.</summary>
    private sealed record Outgoing(HttpMethod Method, byte[] Body, string ContentType);

    public WebRequest GetToFile(string url, string path, WebRequestOptions options = default)
    {
        string full;
        try
        {
            // Resolved before the work moves to another thread, so a later change of working
            // directory cannot move the target.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // This branch bypasses Start, so it repeats the thread check; the request it returns
            // is already complete.
            MainThread.Ensure("starting a web request");
            var refused = new WebRequest(url, path);
            refused.Complete(WebReply.Network($"'{path}' is not a usable file path"));
            return refused;
        }
        return Start(url, full, options);
    }

    /// <summary>
    /// Cancels without disposing the source, because exchanges still winding down read its token,
    /// which would throw on a disposed source.
    /// </summary>
    public void Dispose() => _lifetime.Cancel();

    private WebRequest Start(string url, string? path, WebRequestOptions options, Outgoing? outgoing = null)
    {
        MainThread.Ensure("starting a web request");
        var request = new WebRequest(url, path, options.DeadlineOrDefault, outgoing?.Method.Method ?? "GET");
        // A refused address completes the request before the caller receives it, so no pool work
        // starts.
        if (!TryAddress(url, out Uri? address, out string error))
        {
            request.Complete(WebReply.Network(error));
            return request;
        }
        // Off the main thread from the first step: name lookup and connecting happen inside SendAsync.
        _ = Task.Run(() => RunAsync(request, address, path, options, outgoing));
        return request;
    }

    private async Task RunAsync(WebRequest request, Uri address, string? path, WebRequestOptions options, Outgoing? outgoing)
    {
        TimeSpan limit = options.DeadlineOrDefault;
        WebReply reply;
        // One token joins three reasons to stop: the caller's cancel, this instance's disposal and
        // the deadline set below.
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(request.CancellationToken, _lifetime.Token))
        {
            deadline.CancelAfter(limit);
            try
            {
                reply = await ExchangeAsync(address, path, outgoing, options.CapOrDefault(path is not null), deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                // The shared token does not say who fired it, so the two sources are asked first
                // and the deadline is what remains. A limit of 1.5 seconds reads "no whole reply
                // within 1.5 s" in any culture.
                reply = request.CancellationToken.IsCancellationRequested || _lifetime.IsCancellationRequested
                    ? WebReply.Network("cancelled")
                    : WebReply.Network(string.Create(CultureInfo.InvariantCulture, $"no whole reply within {limit.TotalSeconds:0.###} s"));
            }
            catch (Exception e)
            {
                // Whatever the network, the reply or the disk throws ends the request; nothing reaches the frame loop.
                reply = WebReply.Network(Describe(e));
            }
        }
        // The file stream is closed by now, and the delete comes before Complete so that whoever
        // hears of the failure does not meet a partial file. It also runs after a disposal.
        if (path is not null && reply.Outcome != WebRequestOutcome.Done)
            TryDelete(path);
        if (!_lifetime.IsCancellationRequested)
            request.Complete(reply);
    }

    /// <summary>
    /// SendAsync returns once the headers are in, so status and announced length are judged before
    /// any body is read; the same token then covers the reading.
    /// </summary>
    private static async Task<WebReply> ExchangeAsync(Uri address, string? path, Outgoing? outgoing, long cap, CancellationToken token)
    {
        using var message = new HttpRequestMessage(outgoing?.Method ?? HttpMethod.Get, address);
        if (outgoing is not null)
        {
            message.Content = new ByteArrayContent(outgoing.Body);
            message.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(outgoing.ContentType);
        }
        using HttpResponseMessage response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        // The handler follows redirects itself, so a 3xx seen here is one it did not follow.
        // Tested before the success check, which would report it as a plain HTTP status.
        if (status is >= 300 and < 400)
            return WebReply.Network(RedirectProblem(response, status), status);
        if (!response.IsSuccessStatusCode)
            return WebReply.Http(status);
        // Saves the download when the size is admitted up front. A length equal to the cap passes,
        // and a missing one leaves the decision to the counting readers.
        if (response.Content.Headers.ContentLength is long announced && announced > cap)
            return WebReply.Network(OverCap(cap), status);

        // The media type without its parameters: "text/html; charset=utf-8" gives "text/html", a
        // missing header gives "".
        string type = response.Content.Headers.ContentType?.MediaType ?? "";
        Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            if (path is null)
            {
                byte[]? bytes = await ReadCappedAsync(body, cap, token).ConfigureAwait(false);
                return bytes is null ? WebReply.Network(OverCap(cap), status) : WebReply.Done(status, bytes) with { ContentType = type };
            }
            bool fits = await CopyCappedAsync(body, path, cap, token).ConfigureAwait(false);
            return fits ? WebReply.Done(status, null) with { ContentType = type } : WebReply.Network(OverCap(cap), status);
        }
    }

    /// <summary>The whole body, or null once it grows past <paramref name="cap"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(Stream body, long cap, CancellationToken token)
    {
        using var memory = new MemoryStream();
        // The pool may hand out a larger array than asked for, hence the explicit slice to
        // ChunkSize in the read.
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so the buffer never exceeds the cap. With a cap of
                // 20000, reads of 16384 and 3616 bytes are kept; one byte more returns null.
                if (memory.Length + read > cap)
                    return null;
                memory.Write(chunk, 0, read);
            }
            return memory.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>Writes the body to <paramref name="path"/>; false once it grows past <paramref name="cap"/>.</summary>
    private static async Task<bool> CopyCappedAsync(Stream body, string path, long cap, CancellationToken token)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Reached after the status and announced length have passed; an existing file is truncated
        // here.
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
            try
            {
                long total = 0;
                int read;
                while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    // The chunk that crosses the cap is not written, but earlier ones are on disk
                    // until RunAsync deletes the file.
                    if (total > cap)
                        return false;
                    await file.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                }
                await file.FlushAsync(token).ConfigureAwait(false);
                return true;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }
    }

    private static bool TryAddress(string url, out Uri address, out string error)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            address = null!;
            error = "not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            address = null!;
            error = $"scheme '{parsed.Scheme}' is not http or https";
            return false;
        }
        address = parsed;
        error = "";
        return true;
    }

    private static string RedirectProblem(HttpResponseMessage response, int status)
    {
        Uri? target = response.Headers.Location;
        // Scheme throws on a relative Uri, so IsAbsoluteUri must be tested first.
        if (target is not null && target.IsAbsoluteUri && target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            return $"redirected ({status}) to a '{target.Scheme}:' address, which is not followed";
        return $"still redirected ({status}) after {WebRequestOptions.MaxRedirects} redirects";
    }

    private static string OverCap(long cap) => string.Create(CultureInfo.InvariantCulture, $"body is larger than the cap of {cap} bytes");

    private static string Describe(Exception e)
    {
        // The innermost message names the cause (refused, reset, ended early); the outer ones only wrap it.
        Exception inner = e;
        while (inner.InnerException is not null)
            inner = inner.InnerException;
        // Joins the outermost and innermost messages, dropping those between; an exception that
        // wraps nothing is prefixed with its type name instead.
        return ReferenceEquals(inner, e) ? $"{e.GetType().Name}: {e.Message}" : $"{e.Message} ({inner.Message})";
    }

    private static void TryDelete(string path)
    {
        // A missing file is normal: the exchange may have failed before the body was opened.
        if (!File.Exists(path))
            return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged rather than thrown, since an exception here would keep RunAsync from
            // completing the request.
            Diagnostics.Log.Warning($"web: cannot remove the partial download '{path}': {e.Message}");
        }
    }

    private static HttpClient CreateClient()
    {
        // Without decompression, the bytes counted against the cap are the ones Content-Length
        // announces. The connection lifetime makes this long-lived client look names up again from
        // time to time.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = WebRequestOptions.MaxRedirects,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The deadline in RunAsync governs; the client's default timeout of 100 seconds would cut
        // off longer limits.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Sinkhole/1.0");
        return client;
    }
}
