using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Primitives;
using Sinkhole.SafeText;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// The service's one line per request, at most <see cref="LinesPerSecond"/> a second: beyond that the requests are
/// counted and one line a second says how many went unlogged. A person can read every line of a normal day, and a
/// flood of launches (or of an attacker's requests) costs a counter, not a disk full of log or answers held up.
/// </summary>
public sealed class RequestLog(ILogger log, Action<string>? alsoTo, Func<long>? clock = null)
{
    public const int LinesPerSecond = 50;

    private readonly Func<long> _clock = clock ?? (() => Environment.TickCount64);
    private readonly Lock _gate = new();
    private long _second = long.MinValue;
    private int _written;
    private long _unlogged;

    /// <summary>Whether a line should be made for the next request (always when a test takes every line).</summary>
    public bool Wants()
    {
        if (alsoTo is not null)
            return true;
        // Counters only, on the path of every request; the lock is taken once a second, when the second turns.
        long second = _clock() / 1000;
        if (second != Volatile.Read(ref _second))
        {
            lock (_gate)
            {
                if (second != _second)
                    Turn(second);
            }
        }
        if (Interlocked.Increment(ref _written) <= LinesPerSecond)
            return true;
        Interlocked.Increment(ref _unlogged);
        return false;
    }

    /// <summary>The middleware that times each request and writes its line when one is wanted.</summary>
    public async Task Middleware(HttpContext context, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        await next(context);
        if (Wants())
            Write(Line(context, Stopwatch.GetElapsedTime(start)));
    }

    public void Write(string line)
    {
        log.LogInformation("{Line}", line);
        alsoTo?.Invoke(line);
    }

    private void Turn(long second)
    {
        long unlogged = Interlocked.Exchange(ref _unlogged, 0);
        if (unlogged > 0)
            log.LogInformation("... and {Count} more requests not logged one by one", unlogged);
        Interlocked.Exchange(ref _written, 0);
        Volatile.Write(ref _second, second);
    }

    private static string Line(HttpContext context, TimeSpan elapsed)
    {
        HttpRequest request = context.Request;
        string path = request.Path.Value ?? "";
        // An install id is the player's, and goes when they withdraw their consent: the log never keeps one.
        if (path.StartsWith(Endpoints.TelemetryEndpoints.Root + "/installs/", StringComparison.OrdinalIgnoreCase))
            path = Endpoints.TelemetryEndpoints.Root + "/installs/…";
        string appid = request.Query.TryGetValue("appid", out StringValues values) ? $"\"{LogSafe.Clean(values.ToString())}\"" : "(none)";
        return string.Create(CultureInfo.InvariantCulture,
            $"{request.Method} {LogSafe.Clean(path)} appid={appid} -> {context.Response.StatusCode} ({elapsed.TotalMilliseconds:0.0} ms)");
    }
}
