using Sinkhole.Platform.Core;

namespace Sinkhole.Engagement;

// Temporary home of the rate priority and its draw until the shared ad settings land.
internal static class RateGate
{
    public static int RatePriority = 10;

    static RateGate() => ProcessState.Register(static () => RatePriority = 10);

    /// <summary>A draw from 0 to 9 passes when it is a multiple of <paramref name="priority"/>; 0 never passes.</summary>
    public static bool Passes(int priority)
    {
        int r = Rng.Range(0, 10);
        return priority != 0 && r % priority == 0;
    }
}
