namespace Sinkhole.UI;

/// <summary>
/// The stars of a won run, from how long it took against the built-in player's time for the same stages (for a
/// player's own stage, its proof): three only for beating that time, two within half as long again, else one.
/// Without a reference time every clear earns three.
/// </summary>
public static class WinStars
{
    public const int Most = 3;
    public const double TwoWithin = 1.5;

    public static int For(double seconds, double? reference)
    {
        if (reference is not double r || r <= 0 || !double.IsFinite(seconds))
            return Most;
        return seconds < r ? 3 : seconds <= r * TwoWithin ? 2 : 1;
    }
}
