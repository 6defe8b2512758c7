namespace Sinkhole.Telemetry;

/// <summary>
/// A game's bucket, 0 to 99, and the variant a bucket gets: the bucket comes from the install id (so a player keeps
/// theirs), and buckets below an experiment's share of B get B.
/// </summary>
public static class Buckets
{
    public const string A = "A";
    public const string B = "B";

    /// <summary>The bucket of an install id: FNV-1a over its text, modulo 100.</summary>
    public static int Of(string installId)
    {
        uint hash = 2166136261;
        foreach (char c in installId)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return (int)(hash % 100);
    }

    /// <summary>The variant of a bucket when <paramref name="shareOfB"/> percent of the buckets get B; no bucket gets A.</summary>
    public static string VariantOf(int? bucket, int shareOfB) => bucket is int b && b >= 0 && b < shareOfB ? B : A;
}
