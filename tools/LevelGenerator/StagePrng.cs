using System.Globalization;
using System.Text;

namespace Sinkhole.LevelGenerator;

/// <summary>
/// A small deterministic random source (SplitMix64). Seeds come from FNV-1a over the stage's name and place,
/// so a stage looks the same on every machine and in every run of the same generator version.
/// </summary>
public sealed class StagePrng
{
    private ulong _state;

    public StagePrng(ulong seed) => _state = seed;

    /// <summary>Bump when a change to the generator should reshuffle every stage.</summary>
    public const string SeedSalt = "sinkhole-stages/1";

    public static StagePrng For(string stageName, int position) =>
        new(Fnv1a64(SeedSalt + "|" + stageName + "|" + position.ToString(CultureInfo.InvariantCulture)));

    public static ulong Fnv1a64(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public int Next(int min, int max) => max <= min ? min : min + (int)(NextUInt64() % (ulong)(max - min));

    /// <summary>A uniform integer in [min, max], both ends included.</summary>
    public int Between(int min, int max) => Next(min, max + 1);

    /// <summary>A uniform even integer in [min, max] (min rounded up, max down to even).</summary>
    public int Even(int min, int max)
    {
        int lo = (min + 1) / 2;
        int hi = max / 2;
        return 2 * Between(lo, Math.Max(lo, hi));
    }

    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    /// <summary>Picks an index with probability proportional to its weight.</summary>
    public int PickWeighted(IReadOnlyList<double> weights)
    {
        double total = 0;
        foreach (double w in weights)
            total += w;
        double r = NextDouble() * total;
        for (int i = 0; i < weights.Count; i++)
        {
            r -= weights[i];
            if (r < 0)
                return i;
        }
        return weights.Count - 1;
    }
}
