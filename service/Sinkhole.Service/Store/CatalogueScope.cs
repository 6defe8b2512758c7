namespace Sinkhole.Service.Store;

/// <summary>
/// Which catalogue a list of house adverts belongs to: the studio-wide one (<see cref="Game"/> null), which every
/// game gets unless it has one of its own, or one game's own (<see cref="Game"/> its package name).
/// </summary>
public readonly record struct CatalogueScope(string? Game)
{
    public static readonly CatalogueScope StudioWide = new(null);

    public static CatalogueScope Of(string game) => new(game);

    public bool IsStudioWide => Game is null;

    public override string ToString() => Game is null ? "studio-wide house adverts" : $"house adverts of {Game}";
}
