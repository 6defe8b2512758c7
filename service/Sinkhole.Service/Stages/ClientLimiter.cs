using System.Threading.RateLimiting;

namespace Sinkhole.Service.Stages;

/// <summary>A fixed window of requests per client address, for a public endpoint that writes.</summary>
public sealed class ClientLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public ClientLimiter(int permits, TimeSpan window)
    {
        _limiter = PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetFixedWindowLimiter(client, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    /// <summary>True when this client may go on now.</summary>
    public bool Admit(HttpContext context)
    {
        using RateLimitLease lease = _limiter.AttemptAcquire(Client(context));
        return lease.IsAcquired;
    }

    public static string Client(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public void Dispose() => _limiter.Dispose();
}
