using System.Globalization;

namespace Sinkhole.Tests.Support;

/// <summary>Script lines that lose stage 8 in a 540 x 960 window: the hole is dragged under its forbidden block.</summary>
public static class LossScript
{
    /// <summary>Press, drag 450 pixels up over two seconds (under the forbidden block of stage 8), lift a second later.</summary>
    public static IEnumerable<string> LoseFrom(double t)
    {
        yield return Seconds(t) + " press 270 800";
        for (int i = 1; i <= 20; i++)
            yield return Seconds(t + i * 0.1) + " move 270 " + (800 - 450 * i / 20).ToString(CultureInfo.InvariantCulture);
        yield return Seconds(t + 3.0) + " release";
    }

    public static string Seconds(double t) => t.ToString("0.00", CultureInfo.InvariantCulture);
}
