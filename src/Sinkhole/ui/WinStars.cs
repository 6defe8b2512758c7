namespace Sinkhole.UI;

/// <summary>
/// The stars of a won run, from how long it took against the built-in player's time for the same stages:
/// three within half as long again, two within two and a half times, else one. Without a reference time every
/// clear earns three.
/// </summary>
public static class WinStars
{
    public const int Most = 3;
    public const double ThreeWithin = 1.5;
    public const double TwoWithin = 2.5;

    public static int For(double seconds, double? reference)
    {
        if (reference is not double r || r <= 0 || !double.IsFinite(seconds))
            return Most;
        double ratio = seconds / r;
        return ratio <= ThreeWithin ? 3 : ratio <= TwoWithin ? 2 : 1;
    }
}
