namespace Sinkhole.Platform.Ads;

/// <summary>
/// How a sandbox network serves one kind of advert: whether loads find one (<see cref="Fill"/>), how long a load
/// takes, how long the advert runs, and whether in a headless run it goes by itself at its end.
/// </summary>
public readonly record struct AdKindSettings(bool Fill, double LatencySeconds, double LengthSeconds, bool HeadlessAutoClose)
{
    /// <summary>Every load succeeds after 1 s, adverts last 5 s, headless adverts close themselves.</summary>
    public static readonly AdKindSettings Default = new(true, 1.0, 5.0, true);
}
