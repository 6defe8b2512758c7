using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Sinkhole.Service;

/// <summary>
/// Where the service listens and the limits a stranger meets there, each with its reason: a service anyone can
/// reach must not let idle sockets, slow trickles or huge requests use up the process.
/// </summary>
public static class ServiceLimits
{
    public static void Listen(KestrelServerOptions kestrel, ServiceOptions options, int connectionCap, ConnectionCapWatch capWatch)
    {
        // Only the address given, whatever the environment's URL settings say.
        kestrel.Listen(options.Address, options.Port, listen => listen.Use(capWatch.Middleware));
        kestrel.AddServerHeader = false;
        KestrelServerLimits limits = kestrel.Limits;
        // Well below the file limit, so idle or half-open sockets can never starve the process of files
        // (the runtime aborts when it runs out); a connection over the cap is closed at once.
        limits.MaxConcurrentConnections = connectionCap;
        // Nothing here upgrades a connection (no web sockets).
        limits.MaxConcurrentUpgradedConnections = 16;
        // A game sends its whole request at once: 5 s for the headers and between requests frees a silent socket soon.
        limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(5);
        // A client slower than 240 bytes a second (after a 5 s grace) is cut off, both ways: a trickle cannot hold a
        // connection open. A phone on a poor network still moves far more.
        limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
        limits.MinResponseDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
        // The game's requests are a path and a package name: 4 KB of request line and 16 KB of headers are
        // plenty, browsers on the console included.
        limits.MaxRequestLineSize = 4 * 1024;
        limits.MaxRequestHeadersTotalSize = 16 * 1024;
        limits.MaxRequestHeaderCount = 64;
        // The largest body is a video upload on the console: the video cap and 1 MB for the form around it.
        limits.MaxRequestBodySize = Store.VideoFiles.DefaultMaxBytes + 1024 * 1024;
    }
}
