namespace Sinkhole.Platform.Outside;

/// <summary>
/// HTTP GET, and requests that send (POST, DELETE). Start requests on the main thread; each returns at once with a <see cref="WebRequest"/> that a
/// routine can yield. The outcome arrives on the main thread, at the drain of <see cref="Core.MainThreadQueue"/>
/// of a later frame. A request never throws into the frame loop: whatever breaks ends it as a network error with
/// one log line.
/// </summary>
public interface IWebRequests
{
    /// <summary>GET whose body is kept in memory (<see cref="WebRequest.Body"/>).</summary>
    WebRequest Get(string url, WebRequestOptions options = default);

    /// <summary>
    /// GET whose body is written to <paramref name="path"/> (its folder is created). The file is created only
    /// for a 2xx reply; a request that does not end as <see cref="WebRequestOutcome.Done"/> leaves no file there.
    /// </summary>
    WebRequest GetToFile(string url, string path, WebRequestOptions options = default);

    /// <summary>
    /// A request of another method (POST, DELETE) with an optional body of <paramref name="contentType"/>; the reply's
    /// body is kept in memory as for <see cref="Get"/>.
    /// </summary>
    WebRequest Send(string method, string url, byte[]? body, string? contentType, WebRequestOptions options = default);
}
