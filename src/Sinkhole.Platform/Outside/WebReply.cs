namespace Sinkhole.Platform.Outside;

/// <summary>How a request ended, as an implementation of <see cref="IWebRequests"/> reports it.</summary>
public readonly record struct WebReply(WebRequestOutcome Outcome, int StatusCode, byte[]? Body, string Error)
{
    /// <summary>The reply's media type as its Content-Type header names it ("video/mp4"), "" when it names none.</summary>
    public string ContentType { get; init; } = "";

    public static WebReply Done(int statusCode, byte[]? body) => new(WebRequestOutcome.Done, statusCode, body, "");

    public static WebReply Http(int statusCode) => new(WebRequestOutcome.HttpError, statusCode, null, $"HTTP {statusCode}");

    public static WebReply Network(string error, int statusCode = 0) => new(WebRequestOutcome.NetworkError, statusCode, null, error);
}
