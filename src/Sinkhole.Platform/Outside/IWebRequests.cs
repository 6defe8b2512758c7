namespace Sinkhole.Platform.Outside;

/// <summary>
/// HTTP GET. Start requests on the main thread; each returns at once with a <see cref="WebRequest"/> that a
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
    /// A request that sends <paramref name="body"/> (POST, PUT or DELETE) with its media type; the reply's body is kept
    /// in memory as a GET's is. Nothing is retried: a send that fails is reported once, like any request.
    /// </summary>
    WebRequest Send(string method, string url, byte[] body, string contentType, WebRequestOptions options = default);
}
