using Sinkhole.SafeText;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// Whether the store answered the last time it was asked. The game's endpoints go on with what they hold while it
/// does not; the log says once that the database went away and once that it is back, however many requests fail
/// in between (a line per request would fill the disk).
/// </summary>
public sealed class StoreHealth(ILogger<StoreHealth> log)
{
    private int _down;

    public bool IsDown => Volatile.Read(ref _down) == 1;

    /// <summary>The reason of the failure that began the outage, while it lasts.</summary>
    public string? Reason { get; private set; }

    public void Failed(Exception e)
    {
        if (Interlocked.Exchange(ref _down, 1) == 1)
            return;
        Reason = StoreFailure.Reason(e);
        log.LogError("{Reason} ({Detail}): the game's endpoints answer with the replies they hold until it is back", Reason, LogSafe.Clean(e.Message));
    }

    public void Answered()
    {
        if (Interlocked.Exchange(ref _down, 0) == 0)
            return;
        Reason = null;
        log.LogInformation("the database answers again");
    }
}
