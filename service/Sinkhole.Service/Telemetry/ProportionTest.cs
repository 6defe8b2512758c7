namespace Sinkhole.Service.Telemetry;

/// <summary>
/// The two-proportion z-test: whether x1 of n1 and x2 of n2 differ by more than chance would make them, two-sided.
/// </summary>
public static class ProportionTest
{
    /// <summary>The level below which a difference is reported as more than chance.</summary>
    public const double Level = 0.05;

    /// <summary>The two-sided p-value, or null when a side has no cases (or every case counted, or none, on both).</summary>
    public static double? PValue(long x1, long n1, long x2, long n2)
    {
        if (n1 <= 0 || n2 <= 0)
            return null;
        double pooled = (double)(x1 + x2) / (n1 + n2);
        double spread = Math.Sqrt(pooled * (1 - pooled) * (1.0 / n1 + 1.0 / n2));
        if (spread == 0)
            return null;
        double z = ((double)x1 / n1 - (double)x2 / n2) / spread;
        return 2 * (1 - NormalCdf(Math.Abs(z)));
    }

    /// <summary>The standard normal distribution function, from the error function (Abramowitz and Stegun 7.1.26, error under 1.5e-7).</summary>
    public static double NormalCdf(double z)
    {
        double x = Math.Abs(z) / Math.Sqrt(2);
        double t = 1 / (1 + 0.3275911 * x);
        double erf = 1 - (((((1.061405429 * t - 1.453152027) * t) + 1.421413741) * t - 0.284496736) * t + 0.254829592) * t * Math.Exp(-x * x);
        return z >= 0 ? 0.5 * (1 + erf) : 0.5 * (1 - erf);
    }

    /// <summary>What the test says, in words for the page.</summary>
    public static string Verdict(double? p) => p switch
    {
        null => "Not enough players in both variants to compare.",
        >= Level => $"The difference is within chance (p = {p.Value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}).",
        _ => $"The difference is more than chance (p = {p.Value.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}).",
    };
}
