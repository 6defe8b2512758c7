namespace Sinkhole.Service.Store;

/// <summary>
/// A running experiment of a game: variant A is the game's own priorities, variant B <see cref="B"/>, which the
/// buckets below <see cref="ShareOfB"/> (1 to 99 percent of the players) get.
/// </summary>
public sealed record Experiment(string Game, int ShareOfB, Priorities B, DateTimeOffset Started)
{
    public const int MinShare = 1;
    public const int MaxShare = 99;
}
