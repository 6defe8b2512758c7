namespace Sinkhole.Service;

/// <summary>A result that sends another with a Cache-Control header (a file result sets its own ETag, not this).</summary>
internal sealed class CachedFile(IResult inner, string caching) : IResult
{
    public Task ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Response.Headers.CacheControl = caching;
        return inner.ExecuteAsync(httpContext);
    }
}
