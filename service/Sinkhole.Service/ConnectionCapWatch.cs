using Microsoft.AspNetCore.Connections;

namespace Sinkhole.Service;

/// <summary>
/// Counts the open connections and says once when they reach the cap (from then on Kestrel closes every new one,
/// which it would otherwise log one line each for) and once when they have fallen to half of it again.
/// </summary>
public sealed class ConnectionCapWatch(int cap, Func<ILogger> log)
{
    private int _open;
    private int _full;

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        int open = Interlocked.Increment(ref _open);
        if (open >= cap && Interlocked.Exchange(ref _full, 1) == 0)
            log().LogWarning("{Cap} connections open, the cap: new connections are closed until idle ones time out", cap);
        try
        {
            await next(connection);
        }
        finally
        {
            if (Interlocked.Decrement(ref _open) <= cap / 2 && Interlocked.Exchange(ref _full, 0) == 1)
                log().LogInformation("connections below {Half} again", cap / 2);
        }
    };
}
