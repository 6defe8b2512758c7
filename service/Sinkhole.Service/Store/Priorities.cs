namespace Sinkhole.Service.Store;

/// <summary>
/// The three numbers the game's frequency gate reads, each 0 to 10: 1 lets every try through, 2 about half, 10 about
/// one in ten, 0 none. <see cref="Rate"/> is the rate prompt's, <see cref="Ads"/> the interstitials',
/// <see cref="Zorv"/> the house adverts'.
/// </summary>
public readonly record struct Priorities(int Rate, int Ads, int Zorv)
{
    public const int Min = 0;
    public const int Max = 10;

    /// <summary>What the game uses when it has never heard from the service.</summary>
    public static readonly Priorities GameDefaults = new(10, 10, 10);
}
