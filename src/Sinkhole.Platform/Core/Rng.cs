namespace Sinkhole.Platform.Core;

/// <summary>
/// The engine's random numbers. Seeded once per launch (<c>--seed</c>) so a run can be replayed;
/// the same seed gives the same sequence on every launch.
/// </summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);

    /// <summary>The seed in use, when one was given.</summary>
    public static int? Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();

    internal static void Reset()
    {
        if (Seed is int seed)
            _random = new Random(seed);
        else
            _random = new Random(Environment.TickCount);
    }
}
