/*
 * Statistics of an empty list come out as NaN instead of throwing, and callers' lists are only
 * read, with sorting done on a copy.
 */
using System.Diagnostics;

namespace Sinkhole.Bench;

/// <summary>Order statistics over a set of measurements (percentiles interpolate between neighbours).</summary>
internal static class Samples
{
    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        double[] sorted = [.. values];
        Array.Sort(sorted);
        // For 1, 2, 3, 4 and p = 0.95, at is 2.85, low 2 and high 3, giving 3 + 1 * 0.85 = 3.85.
        double at = p * (sorted.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    public static double Max(IReadOnlyList<double> values) => values.Count == 0 ? double.NaN : values.Max();

    public static double Mean(IReadOnlyList<double> values) => values.Count == 0 ? double.NaN : values.Average();

    public static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static double[] Slice(IReadOnlyList<double> values, int start, int count)
    {
        // Clamped to what is left after start: 10 values, start 8 and count 5 give 2 values; a
        // start past the end gives none.
        var slice = new double[Math.Max(0, Math.Min(count, values.Count - start))];
        for (int i = 0; i < slice.Length; i++)
            slice[i] = values[start + i];
        return slice;
    }
}
