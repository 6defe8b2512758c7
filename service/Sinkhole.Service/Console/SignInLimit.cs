using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// The sign-in page's rate limit, attached to its endpoint (so every spelling of the path that reaches the page is
/// counted): a client address may post <see cref="ConsoleOptions.SignInAttempts"/> times per
/// <see cref="ConsoleOptions.SignInWindow"/>. The attempts are counted in the store, so every instance on one
/// database counts them together and a client cannot spread its guesses over the instances.
/// </summary>
public sealed class SignInLimit(IServiceStore store, ConsoleOptions options) : IRateLimiterPolicy<string>
{
    public const string Policy = "console-signin";

    public Func<OnRejectedContext, CancellationToken, ValueTask>? OnRejected => null;

    public RateLimitPartition<string> GetPartition(HttpContext context) =>
        HttpMethods.IsPost(context.Request.Method)
            ? RateLimitPartition.Get(ClientLimiter.Client(context), client => new StoreCountedLimiter(store, options, client))
            : RateLimitPartition.GetNoLimiter("");

    /// <summary>
    /// One client's attempts, asked of the store. The quick synchronous try always declines (it cannot ask the
    /// database without blocking), so the middleware asks again through <see cref="AcquireAsyncCore"/>, which counts.
    /// </summary>
    private sealed class StoreCountedLimiter(IServiceStore store, ConsoleOptions options, string client) : RateLimiter
    {
        private long _lastUsed = Environment.TickCount64;

        public override TimeSpan? IdleDuration => TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref _lastUsed));

        public override RateLimiterStatistics? GetStatistics() => null;

        protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Refused;

        protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
        {
            Interlocked.Exchange(ref _lastUsed, Environment.TickCount64);
            return await store.CountSignInAttempt(client, options.SignInAttempts, options.SignInWindow, options.Clock.GetUtcNow())
                ? Lease.Granted : Lease.Refused;
        }
    }

    private sealed class Lease(bool acquired) : RateLimitLease
    {
        public static readonly Lease Granted = new(true);
        public static readonly Lease Refused = new(false);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
